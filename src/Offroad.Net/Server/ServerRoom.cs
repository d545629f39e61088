using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Server;

/// <summary>A room as the server keeps it: its players, its properties and its live spawned objects.</summary>
internal sealed class ServerRoom(string name, byte maxPlayers, bool isOpen, bool isVisible, bool cleanupCacheOnLeave)
{
    /// <summary>Each player's view ids are its actor number times this, plus 1 to this minus 1.</summary>
    public const int ViewIdsPerActor = 1000;

    private int nextActor = 1;

    public string Name { get; } = name;

    public byte MaxPlayers { get; } = maxPlayers;

    public bool IsOpen { get; } = isOpen;

    public bool IsVisible { get; } = isVisible;

    public bool CleanupCacheOnLeave { get; } = cleanupCacheOnLeave;

    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal);

    public List<ServerClient> Players { get; } = [];

    /// <summary>Live spawns in the order they were made, each with the message that replays it.</summary>
    public OrderedDictionary<int, ServerSpawn> Spawns { get; } = [];

    public bool CanBeJoinedAtRandom => IsOpen && IsVisible && Players.Count < MaxPlayers;

    public int TakeActorNumber() => nextActor++;

    public static int ActorOfView(int viewId) => viewId / ViewIdsPerActor;
}

/// <summary>A live spawned object: the message that replays it, and the last state its owner reported when the game tracks it.</summary>
internal sealed class ServerSpawn(int viewId, int ownerActor, string path, byte[] message, TrackedStream? tracked)
{
    public int ViewId { get; } = viewId;

    public int OwnerActor { get; } = ownerActor;

    public string Path { get; } = path;

    public byte[] Message { get; } = message;

    public TrackedStream? Tracked { get; } = tracked;

    public TrackedState? State { get; set; }

    /// <summary>The owner's newest accepted update, for the next tick's datagrams; <see cref="Version"/> counts them.</summary>
    public StreamValue[] Latest { get; } = new StreamValue[StateStream.Capacity];

    public int LatestCount { get; private set; }

    public int Version { get; private set; }

    /// <summary>When the server got the newest update, and how long it had been under way from its owner.</summary>
    public double LatestAt { get; private set; }

    public double LatestLag { get; private set; }

    public void Store(ReadOnlySpan<StreamValue> values, double now, double lag)
    {
        values.CopyTo(Latest);
        (LatestCount, LatestAt, LatestLag) = (values.Length, now, lag);
        Version++;
    }

    /// <summary>Whether its owner's last state was refused, so a run of refusals is logged once.</summary>
    public bool Refusing { get; set; }
}
