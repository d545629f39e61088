namespace Offroad.Engine;

/// <summary>Text drawn in the world or on the interface camera; the window draws it, the engine only holds it.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one character in world units.</summary>
    public float CharacterSize { get; set; } = 1f;
}
