/*
 * Gives the physics tests a host, a way to let time pass, and builders for common bodies and
 * grounds. The builders are static and take no scene, so they also serve tests that own a GameHost
 * directly; a host should be running before they are called. ContactJournal is attached to the
 * objects they return, to record what the physics reports while Steps or Seconds runs.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

/// <summary>A headless run with helpers that build the usual bodies and grounds; one physics step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public GameHost Host { get; } = new();

    public void Dispose() => Host.Dispose();

    public void Steps(int count) => Host.Step(count);

    /// <summary>
    /// Rounds to the nearest whole step, because a cast alone would cut a quotient just under a
    /// whole number and lose a step.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Time.FixedDeltaTime));

    /// <summary>A static box whose top face is at height <paramref name="top"/>.</summary>
    public static BoxCollider GroundBox(float top = 0, float size = 40)
    {
        var ground = new GameObject("ground box");
        // The box is 1 m thick, so its centre goes half a metre below the wanted top. Having no
        // Rigidbody, it stays where it is put.
        ground.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    /// <summary>A terrain of the given heights, its corner at <paramref name="corner"/>.</summary>
    public static TerrainCollider Terrain(Vector3 corner, int samples, float cellSize, Func<int, int, float> height)
    {
        var heights = new float[samples, samples];
        for (var x = 0; x < samples; x++)
        {
            // The callback gets sample indices; the field spans (samples - 1) × cellSize metres
            // from the corner, so 31 samples at 2 m make 60 m.
            for (var z = 0; z < samples; z++)
                heights[x, z] = height(x, z);
        }

        var terrain = new GameObject("terrain");
        terrain.Transform.Position = corner;
        // The field is set in the initializer, so the collider already has its heights when it is
        // attached.
        return terrain.AddComponent(new TerrainCollider { Field = new HeightField(heights, cellSize) });
    }

    public static Rigidbody DynamicBox(Vector3 position, Vector3? size = null, float mass = 1)
    {
        var body = new GameObject("box");
        body.Transform.Position = position;
        // Without a size the box is a 1 m cube, so it rests on ground at height 0 with its centre
        // at 0.5.
        body.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.Mass = mass;
        // Callers get the body and reach the object, its collider and its transform through it.
        return rigidbody;
    }

    public static Rigidbody DynamicSphere(Vector3 position, float radius = 0.5f, float mass = 1)
    {
        var body = new GameObject("sphere");
        body.Transform.Position = position;
        body.AddComponent<SphereCollider>().Radius = radius;
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.Mass = mass;
        return rigidbody;
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance, string what = "")
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual} (tolerance {tolerance})");
    }
}

/// <summary>Writes the physics handlers it receives into a journal, and keeps the collisions.</summary>
internal sealed class ContactJournal(List<string> journal, string tag) : Behaviour
{
    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => journal.Add($"{tag} trigger enter {other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => journal.Add($"{tag} trigger exit {other.GameObject.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        journal.Add($"{tag} collision enter {collision.GameObject.Name}");
        // Kept after the handler returns, so a test can read impulse and contacts once the run is
        // over. Exits and triggers leave just a journal line.
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => journal.Add($"{tag} collision exit {collision.GameObject.Name}");
}
