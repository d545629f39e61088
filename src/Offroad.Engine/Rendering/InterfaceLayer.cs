namespace Offroad.Engine;

/// <summary>
/// Marks a card or popup before a flat camera: everything under it is drawn together, over every layer that
/// stands farther from the camera and under every nearer one, however far behind it its own backdrop lies.
/// Layers inside a layer stack with it as one.
/// </summary>
public sealed class InterfaceLayer : Component
{
}
