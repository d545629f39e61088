/*
 * Runs one game host with a room client built on that host's runtime, so a test can drive a player
 * by hand and check what was reported. The constructor registers the card prefab and adds this
 * object as the client's callback target. The test then calls Step repeatedly, and callbacks
 * append short strings to Events in arrival order, which Has compares whole.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Net.Transport;

namespace Offroad.Net.Tests;

/// <summary>One game run with its room client, recording every report it gets.</summary>
internal sealed class TestClient : IRoomCallbacks, IDisposable
{
    public const string CardPath = "Test/Card";

    public TestClient(int number, IClientTransport transport)
    {
        // Property initializers run before this body, so the Log sink already exists here.
        Host = new GameHost(new GameHostOptions { Log = new Log(Log), Seed = number });
        Host.Runtime.Resources.RegisterPrefab(CardPath, () => new GameObject("Card").AddComponent<Probe>().GameObject);
        Client = new RoomClient(Host.Runtime, transport);
        Client.AddCallbackTarget(this);
    }

    public GameHost Host { get; }

    public RoomClient Client { get; }

    public CaptureLogSink Log { get; } = new();

    public List<string> Events { get; } = [];

    public List<DisconnectCause> Disconnects { get; } = [];

    public NetPlayer Me => Client.LocalPlayer!;

    public bool Has(string report) => Events.Contains(report);

    /// <summary>The live copies of spawned cards in this run.</summary>
    public List<NetworkView> Views()
    {
        // The runtime must be entered for the search, and ToList finishes it before the scope
        // closes on return.
        using var _ = Host.Runtime.Enter();
        return GameObject.FindAll<NetworkView>().ToList();
    }

    public NetworkView? View(int viewId) => Views().FirstOrDefault(v => v.ViewId == viewId);

    public NetworkView Spawn(Vector3 position = default)
    {
        var view = Client.Instantiate(CardPath, position, Quaternion.Identity, 0, null);
        Assert.NotNull(view);
        return view;
    }

    public void Step()
    {
        // The client goes first, so whatever it takes in is in place when the host steps.
        Client.Service();
        Host.Step();
    }

    public void Dispose()
    {
        // The client uses the host's runtime, so it goes first.
        Client.Dispose();
        Host.Dispose();
    }

    public void OnConnectedToMaster() => Events.Add("ConnectedToMaster");

    public void OnJoinedLobby() => Events.Add("JoinedLobby");

    public void OnLeftLobby() => Events.Add("LeftLobby");

    /// <summary>
    /// Drops the message, whereas CreateRoomFailed keeps it and must be matched with its full text.
    /// </summary>
    public void OnJoinRandomFailed(string message) => Events.Add("JoinRandomFailed");

    public void OnCreateRoomFailed(string message) => Events.Add("CreateRoomFailed: " + message);

    public void OnJoinedRoom() => Events.Add("JoinedRoom");

    public void OnLeftRoom() => Events.Add("LeftRoom");

    public void OnPlayerEnteredRoom(NetPlayer player) => Events.Add($"PlayerEntered {player.ActorNumber}");

    public void OnPlayerLeftRoom(NetPlayer player) => Events.Add($"PlayerLeft {player.ActorNumber}");

    public void OnDisconnected(DisconnectCause cause)
    {
        Events.Add("Disconnected");
        Disconnects.Add(cause);
    }
}
