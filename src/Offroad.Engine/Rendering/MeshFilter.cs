namespace Offroad.Engine;

/// <summary>The mesh an object shows, in the object's local space.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
