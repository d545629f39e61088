namespace Offroad.Net;

/// <summary>A player as this client knows it; the actor number is its number in the current room, -1 outside one.</summary>
public sealed class NetPlayer
{
    internal NetPlayer(int actorNumber, string userId, string nickName, bool isLocal, Dictionary<string, object> properties)
    {
        NickName = nickName;
        ActorNumber = actorNumber;
        UserId = userId;
        IsLocal = isLocal;
        Properties = properties;
    }

    public int ActorNumber { get; internal set; }

    public string UserId { get; }

    /// <summary>The name the player asked for, as the server cleaned it; empty when none was given.</summary>
    public string NickName { get; }

    public bool IsLocal { get; }

    public IReadOnlyDictionary<string, object> CustomProperties => Properties;

    internal Dictionary<string, object> Properties { get; }

    public override string ToString() => $"{UserId} (actor {ActorNumber})";
}
