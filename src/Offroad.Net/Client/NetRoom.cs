/*
 * Pairs the settings a room was joined with, which stay fixed, with two collections that
 * RoomClient updates in place while the client is in it.
 */
namespace Offroad.Net;

/// <summary>The room this client is in, as the server last described it.</summary>
public sealed class NetRoom
{
    internal NetRoom(string name, byte maxPlayers, bool isOpen, bool isVisible, Dictionary<string, object> properties)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        Properties = properties;
    }

    public string Name { get; }

    public int PlayerCount => PlayersByActor.Count;

    public byte MaxPlayers { get; }

    public bool IsOpen { get; }

    public bool IsVisible { get; }

    public IReadOnlyDictionary<string, object> CustomProperties => Properties;

    public IReadOnlyCollection<NetPlayer> Players => PlayersByActor.Values;

    internal Dictionary<string, object> Properties { get; }

    /// <summary>
    /// Starts empty and is filled by RoomClient, local player included; Players follows its order,
    /// ascending by actor number.
    /// </summary>
    internal SortedDictionary<int, NetPlayer> PlayersByActor { get; } = [];
}
