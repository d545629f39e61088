using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Offroad.Engine;

/// <summary>A box centred on <see cref="Collider.Center"/>, its edges along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths, in metres.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            var checkedSize = new Vector3(Positive(value.X, nameof(value)), Positive(value.Y, nameof(value)), Positive(value.Z, nameof(value)));
            if (size == checkedSize)
                return;
            size = checkedSize;
            ShapeChanged();
        }
    }

    internal override float Volume => size.X * size.Y * size.Z;

    internal override void CreateShapes(Matrix4x4 placement, List<RigidBodyShape> into) =>
        into.Add(Place(new BoxShape(size.ToJitter()), placement));
}
