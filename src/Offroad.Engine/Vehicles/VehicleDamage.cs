using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// Turns each collision of the vehicle's body into an impact vector, reports it, and dents the body mesh
/// where it struck. The game decides what an impact means; this only measures and deforms.
/// </summary>
public sealed class VehicleDamage : Behaviour
{
    // Impact vector = Δv × 0.42, where Δv = collision impulse on the body ÷ the body's mass (the change of
    // velocity the collision forced on the vehicle, m/s) with its part pushing up through the floor along
    // the vehicle's up axis halved, because floor and suspension are built to take landings. Squared, it is
    // about 10 at a sudden stop from 7.5 m/s: a wall at 15 m/s gives about 40, a 3 m/s nudge about 1.6.
    private const float ImpactPerVelocityChange = 0.42f;
    private const float FloorShare = 0.5f;

    // Impacts weaker than this (a scrape, a wheel rubbing) are not processed at all.
    private const float MinImpact = 0.1f;

    // A dent of one impact unit is this deep at its centre, in metres.
    private const float DepthPerImpact = 0.03f;
    private const float MinRadius = 0.4f;
    private const float MaxRadius = 1.0f;
    private const float RadiusPerImpact = 0.08f;

    // No vertex moves further than this share of the body's thinnest half-extent.
    private const float MaxOffsetShare = 0.3f;

    private Mesh? ownMesh;
    private Vector3[] originalVertices = [];
    private Vector3[] originalNormals = [];
    private float maxOffset;

    /// <summary>The deformable body mesh; the first dent gives this vehicle its own copy of it.</summary>
    public MeshFilter? Body { get; set; }

    /// <summary>Switch on to return the body to its original shape; it turns itself off once done.</summary>
    public bool Repair { get; set; }

    public Vector3 LastImpactVector { get; private set; }

    public event Action<Vector3>? ImpactProcessed;

    protected internal override void Update()
    {
        if (!Repair)
            return;
        Repair = false;
        if (ownMesh == null || Body?.Mesh != ownMesh)
            return;
        ownMesh.Vertices = (Vector3[])originalVertices.Clone();
        ownMesh.Normals = (Vector3[])originalNormals.Clone();
    }

    /// <summary>Called in the physics step, after the world stepped, on the main thread.</summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        var mass = GetComponent<Rigidbody>()?.Mass ?? 0;
        if (mass <= 0)
            return;
        var velocityChange = collision.Impulse / mass;
        var up = Transform.Up;
        var lift = Vector3.Dot(velocityChange, up);
        if (lift > 0)
            velocityChange -= up * (lift * (1 - FloorShare));
        var impact = velocityChange * ImpactPerVelocityChange;
        if (impact.LengthSquared() < MinImpact * MinImpact)
            return;
        LastImpactVector = impact;
        ImpactProcessed?.Invoke(impact);
        if (collision.Contacts.Count > 0)
            Dent(collision.Contacts, impact);
    }

    private void Dent(IReadOnlyList<ContactPoint> contacts, Vector3 impact)
    {
        var mesh = OwnMesh();
        if (mesh == null || Body == null)
            return;
        // By index: a walk through the list's interface would box its enumerator on every hit.
        var centre = Vector3.Zero;
        for (var i = 0; i < contacts.Count; i++)
            centre += contacts[i].Point;
        centre /= contacts.Count;
        if (!Matrix4x4.Invert(Body.Transform.LocalToWorld, out var toMesh))
            return;

        var strength = impact.Length();
        var point = Vector3.Transform(centre, toMesh);
        var direction = Vector3.Normalize(Vector3.TransformNormal(impact, toMesh));
        var radius = Math.Clamp(MinRadius + RadiusPerImpact * strength, MinRadius, MaxRadius);
        var vertices = mesh.Vertices;
        if (MeshDent.Apply(vertices, originalVertices, point, direction, DepthPerImpact * strength, radius, maxOffset) > 0)
            mesh.RecalculateNormals();
    }

    /// <summary>A copy of the body mesh this vehicle alone deforms, so that vehicles sharing a model do not share dents.</summary>
    private Mesh? OwnMesh()
    {
        var mesh = Body?.Mesh;
        if (mesh == null)
            return null;
        if (mesh == ownMesh)
            return ownMesh;
        ownMesh = mesh.Clone();
        Body!.Mesh = ownMesh;
        originalVertices = (Vector3[])mesh.Vertices.Clone();
        originalNormals = (Vector3[])mesh.Normals.Clone();
        maxOffset = MeshDent.MaxOffset(originalVertices, MaxOffsetShare);
        return ownMesh;
    }
}
