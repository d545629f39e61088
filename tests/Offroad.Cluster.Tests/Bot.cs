using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Cluster.Tests;

/// <summary>
/// A headless player as arena-bot plays the lobby: connect through the first server it knows, join a room at
/// random, create one when none has a seat; when its server goes, try again through another it knows.
/// </summary>
internal sealed class Bot : IRoomCallbacks, IDisposable
{
    private readonly GameHost host;
    private readonly IReadOnlyList<string> known;
    private readonly Random random;
    private bool retry;

    public Bot(int number, IReadOnlyList<string> known)
    {
        this.known = known;
        random = new Random(number);
        host = new GameHost(new GameHostOptions { Log = new Log(new CaptureLogSink()), Seed = number });
        Client = new RoomClient(host.Runtime);
        Client.AddCallbackTarget(this);
        Connect(known[0]);
    }

    public RoomClient Client { get; }

    /// <summary>Where its room is: the server it ended up on, and the room's name there.</summary>
    public (string Server, string Room)? Seat => Client.InRoom ? (Client.ServerAddress!, Client.CurrentRoom!.Name) : null;

    public void Step()
    {
        if (retry)
        {
            retry = false;
            var lost = Client.ServerAddress;
            var others = known.Where(k => k != lost).ToList();
            Connect(others[random.Next(others.Count)]);
        }

        Client.Service();
    }

    public void Dispose()
    {
        Client.Dispose();
        host.Dispose();
    }

    public void OnConnectedToMaster() => Client.JoinRandomRoom();

    public void OnJoinRandomFailed(string message) => Client.CreateRoom(null, new RoomOptions(8));

    public void OnCreateRoomFailed(string message) => Client.JoinRandomRoom();

    public void OnDisconnected(DisconnectCause cause) => retry = cause != DisconnectCause.ClientRequest;

    public void OnJoinedLobby()
    {
    }

    public void OnLeftLobby()
    {
    }

    public void OnJoinedRoom()
    {
    }

    public void OnLeftRoom()
    {
    }

    public void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    public void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    private void Connect(string address)
    {
        var colon = address.LastIndexOf(':');
        Client.Connect(ServiceDefaults.Client with { Host = address[..colon], Port = int.Parse(address[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) });
    }
}
