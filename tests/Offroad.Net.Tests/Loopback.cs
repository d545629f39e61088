using System.Diagnostics;
using Offroad.Engine;

namespace Offroad.Net.Tests;

/// <summary>A room server and its clients over loopback UDP, all pumped on the test's thread.</summary>
internal sealed class Loopback : IDisposable
{
    public const string AppId = "test-arena";
    public const string Version = "7";
    public const string CallName = "Hit";

    private readonly List<TestClient> clients = [];
    private readonly List<Action> pumps = [];

    public Loopback(Func<ServerSettings, ServerSettings>? adjust = null)
    {
        var settings = new ServerSettings(AppId, Version, 0, new HashSet<string> { CallName });
        Server = new RoomServer(adjust?.Invoke(settings) ?? settings, new Log(ServerLog));
        Server.Start();
    }

    public RoomServer Server { get; }

    public CaptureLogSink ServerLog { get; } = new();

    public ServiceSettings Settings => new(AppId, Version, "127.0.0.1", Server.Port);

    public TestClient AddClient()
    {
        var client = new TestClient(clients.Count);
        clients.Add(client);
        return client;
    }

    /// <summary>Something else to pump each round, such as a hostile peer.</summary>
    public void AlsoPump(Action pump) => pumps.Add(pump);

    /// <summary>A client that is connected and in the lobby.</summary>
    public TestClient Connected()
    {
        var client = AddClient();
        client.Client.Connect(Settings);
        RunUntil(() => client.Client.IsConnectedAndReady, "the client connects");
        client.Client.JoinLobby();
        RunUntil(() => client.Client.InLobby, "the client enters the lobby");
        return client;
    }

    /// <summary>A client in the first room, creating it when there is none.</summary>
    public TestClient InRoom()
    {
        var client = Connected();
        client.Client.JoinRandomRoom();
        RunUntil(() => client.Client.InRoom || client.Has("JoinRandomFailed"), "the random join is answered");
        if (!client.Client.InRoom)
        {
            client.Client.CreateRoom(null, new RoomOptions(4));
            RunUntil(() => client.Client.InRoom, "the room is created");
        }

        var count = client.Client.CurrentRoom!.PlayerCount;
        RunUntil(() => clients.All(c => !c.Client.InRoom || c.Client.CurrentRoom!.PlayerCount == count), "everyone in the room sees the newcomer");
        return client;
    }

    public void RunUntil(Func<bool> condition, string because, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{because}: not reached in {seconds} s");
            Pump();
        }
    }

    /// <summary>Pumps for a while, for checks that something does NOT arrive; a round trip on loopback takes far less.</summary>
    public void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            Pump();
    }

    public void Dispose()
    {
        foreach (var client in clients)
            client.Dispose();
        Server.Dispose();
    }

    private void Pump()
    {
        Server.PollEvents();
        foreach (var pump in pumps)
            pump();
        foreach (var client in clients)
            client.Step();
        Thread.Sleep(1);
    }
}
