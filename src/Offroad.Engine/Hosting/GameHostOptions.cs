namespace Offroad.Engine;

public sealed record GameHostOptions
{
    /// <summary>Seed of the run's randomness: the same seed and inputs give the same play.</summary>
    public int Seed { get; init; }

    /// <summary>Seconds each <see cref="GameHost.Step"/> advances; a window passes its real frame time instead.</summary>
    public float FrameDelta { get; init; } = 1f / 50f;

    /// <summary>The persistent store; a store in memory when none is given.</summary>
    public IKeyValueStore? Store { get; init; }

    public Log? Log { get; init; }

    /// <summary>Folder of the run's files; empty when the run keeps none.</summary>
    public string DataFolder { get; init; } = "";
}
