using System.Numerics;
using Offroad.Engine;
using Offroad.Net.Server;
using Offroad.Net.Transport;
using Offroad.Net.Transport.LiteNet;
using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>
/// The game's side of the room service. Requests go out at once; reports, spawns, stream updates and calls
/// from the server are handled in <see cref="Service"/>, on the thread that calls it, which also writes the
/// owned views' streams when they are due.
/// </summary>
public sealed partial class RoomClient : IDisposable, IClientTransportHandler
{
    private readonly Runtime runtime;
    private readonly IClientTransport transport;
    private readonly List<IRoomCallbacks> callbacks = [];
    private readonly Queue<Action> reports = new();
    private readonly Dictionary<int, NetworkView> views = [];
    private readonly Dictionary<string, object> localProperties = new(StringComparer.Ordinal);
    private bool connecting;
    private bool ready;

    /// <summary>A client on LiteNetLib's UDP.</summary>
    public RoomClient(Runtime runtime)
        : this(runtime, new LiteNetClientTransport())
    {
    }

    public RoomClient(Runtime runtime, IClientTransport transport)
    {
        this.runtime = runtime;
        this.transport = transport;
    }

    public bool IsConnected => transport.IsConnected;

    /// <summary>What went through this client's transport, for the benchmarks.</summary>
    public TransportCounters Counters => transport.Counters;

    public bool IsConnectedAndReady => ready && IsConnected;

    public bool InLobby { get; private set; }

    public bool InRoom => CurrentRoom != null;

    public NetPlayer? LocalPlayer { get; private set; }

    public NetRoom? CurrentRoom { get; private set; }

    /// <summary>State-stream updates per second per owned view.</summary>
    public int SendRate { get; set; } = 20;

    /// <summary>HOST:PORT of the server this client talks to, after any redirect; null before the first connect.</summary>
    public string? ServerAddress { get; private set; }

    /// <summary>Why the last connection ended, as the server or the transport told it.</summary>
    public string? DisconnectReason { get; private set; }

    private Log Log => runtime.Log;

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!callbacks.Contains(target))
            callbacks.Add(target);
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => callbacks.Remove(target);

    /// <summary>Starts connecting; reports OnConnectedToMaster, or OnDisconnected when it fails.</summary>
    public void Connect(ServiceSettings settings)
    {
        if (connecting || transport.IsConnected)
        {
            Log.Info("already connecting or connected; the request is ignored");
            return;
        }

        DisconnectReason = null;
        redirects = 0;
        handshake = Handshake.Write(settings.AppId, settings.Version, settings.PlayerName).ToArray();
        ConnectTo(settings.Host, settings.Port);
    }

    private void ConnectTo(string host, int port)
    {
        try
        {
            transport.Connect(host, port, handshake);
            connecting = true;
            ServerAddress = $"{host}:{port}";
        }
        catch (ArgumentException e)
        {
            connecting = false;
            DisconnectReason = e.Message;
            Log.Warning($"cannot connect to {host}:{port}: {e.Message}");
            Report(c => c.OnDisconnected(DisconnectCause.ServerUnreachable));
            return;
        }

        Log.Info($"connecting to {host}:{port}");
    }

    public void JoinLobby() => Request(new WireWriter(MessageKind.JoinLobby));

    public void LeaveLobby() => Request(new WireWriter(MessageKind.LeaveLobby));

    public void JoinRandomRoom() => Request(new WireWriter(MessageKind.JoinRandomRoom));

    public void CreateRoom(string? name, RoomOptions options) =>
        Request(new WireWriter(MessageKind.CreateRoom).OptionalString(name).Byte(options.MaxPlayers)
            .Bool(options.IsOpen).Bool(options.IsVisible).Bool(options.CleanupCacheOnLeave));

    public void LeaveRoom() => Request(new WireWriter(MessageKind.LeaveRoom));

    /// <summary>Ends the connection; reports OnLeftRoom when in a room, then OnDisconnected(ClientRequest).</summary>
    public void Disconnect()
    {
        if (!connecting && !transport.IsConnected)
            return;
        DisconnectReason = "disconnect requested";
        TearDown(DisconnectCause.ClientRequest);
        transport.Disconnect();
    }

    /// <summary>Sets a property of the local player (int, float, bool, string); kept and sent on connect when not yet connected.</summary>
    public void SetPlayerProperty(string key, object value)
    {
        WireWriter.CheckValue(value);
        localProperties[key] = value;
        if (IsConnectedAndReady)
            Request(new WireWriter(MessageKind.SetPlayerProperty).String(key).Value(value));
    }

    public void SetRoomProperty(string key, object value)
    {
        WireWriter.CheckValue(value);
        if (CurrentRoom == null)
        {
            Log.Warning($"room property {key} set outside any room; it is dropped");
            return;
        }

        CurrentRoom.Properties[key] = value;
        Request(new WireWriter(MessageKind.SetRoomProperty).String(key).Value(value));
    }

    /// <summary>Spawns a resource on every device of the room; returns the local copy at once, or null when it cannot be made.</summary>
    public NetworkView? Instantiate(string resourcePath, Vector3 position, Quaternion rotation, byte group, object[]? data)
    {
        data ??= [];
        foreach (var value in data)
            WireWriter.CheckValue(value);
        if (CurrentRoom == null || LocalPlayer == null)
        {
            Log.Warning($"cannot spawn {resourcePath} outside a room");
            return null;
        }

        var viewId = FreeViewId(LocalPlayer.ActorNumber);
        if (viewId == null)
        {
            Log.Warning($"cannot spawn {resourcePath}: every view id of this player is in use");
            return null;
        }

        using var _ = runtime.Enter();
        var view = CreateView(viewId.Value, LocalPlayer, resourcePath, position, rotation, group, data);
        if (view != null)
        {
            Request(new WireWriter(MessageKind.Spawn).Int(viewId.Value).String(resourcePath)
                .Vector3(position).Quaternion(rotation).Byte(group).Values(data));
        }

        return view;
    }

    /// <summary>Once per frame on the main thread: handles what the server sent, then writes the streams that are due.</summary>
    public void Service()
    {
        using var _ = runtime.Enter();
        transport.Poll(this);
        while (reports.TryDequeue(out var report))
            report();
        SendDueStreams();
    }

    public void Dispose()
    {
        Disconnect();
        transport.Dispose();
    }

    internal void SendRpc(NetworkView view, string methodName, RpcTarget target, object[] args)
    {
        if (CurrentRoom == null)
        {
            Log.Warning($"call {methodName} outside a room is dropped");
            return;
        }

        foreach (var arg in args)
            WireWriter.CheckValue(arg);
        Request(new WireWriter(MessageKind.Rpc).Int(view.ViewId).String(methodName).Byte((byte)target).Values(args));
    }

    /// <summary>An owner's object that goes is taken out of the room for everyone.</summary>
    internal void OnViewDestroyed(NetworkView view)
    {
        if (!views.TryGetValue(view.ViewId, out var known) || known != view)
            return;
        views.Remove(view.ViewId);
        ForgetStream(view.ViewId);
        if (view.IsMine && CurrentRoom != null)
            Request(new WireWriter(MessageKind.Despawn).Int(view.ViewId));
    }

    private void Request(WireWriter message, Channel channel = Channel.Reliable)
    {
        if (!IsConnectedAndReady)
        {
            Log.Warning($"not connected: request {(MessageKind)message.Span[0]} is dropped");
            return;
        }

        transport.Send(message.Span, channel);
    }

    private int? FreeViewId(int actorNumber)
    {
        for (var i = 1; i < ServerRoom.ViewIdsPerActor; i++)
        {
            var id = (actorNumber * ServerRoom.ViewIdsPerActor) + i;
            if (!views.ContainsKey(id))
                return id;
        }

        return null;
    }

    /// <summary>Builds the resource, gives it its view, then lets it start: its components see their id from Start on.</summary>
    private NetworkView? CreateView(int viewId, NetPlayer? owner, string path, Vector3 position, Quaternion rotation, byte group, object[] data)
    {
        var created = GameObject.Instantiate(runtime.Resources.Load<Prefab>(path), position, rotation);
        if (created == null)
        {
            Log.Warning($"no resource {path} to spawn view {viewId} from");
            return null;
        }

        created.SetActive(false);
        var view = created.GetComponent<NetworkView>() ?? created.AddComponent<NetworkView>();
        view.Bind(this, viewId, owner, data, group);
        views[viewId] = view;
        created.SetActive(true);
        return view;
    }

    /// <summary>Leaves room and lobby on this side; the room's objects go with it.</summary>
    private void TearDown(DisconnectCause cause)
    {
        var wasInRoom = CurrentRoom != null;
        ClearRoom();
        InLobby = false;
        ready = false;
        connecting = false;
        LocalPlayer = null;
        if (wasInRoom)
            Report(c => c.OnLeftRoom());
        Report(c => c.OnDisconnected(cause));
    }

    private void ClearRoom()
    {
        var leaving = views.Values.ToList();
        views.Clear();
        foreach (var view in leaving.Where(v => v.IsAlive))
            GameObject.Destroy(view.GameObject);
        CurrentRoom = null;
        if (LocalPlayer != null)
            LocalPlayer.ActorNumber = -1;
    }

    private void Report(Action<IRoomCallbacks> report) =>
        reports.Enqueue(() =>
        {
            foreach (var target in callbacks.ToList())
                Guard(() => report(target), "a service report");
        });

    /// <summary>A fault in the game's handler is logged; the service goes on.</summary>
    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{what} failed: {e}");
        }
    }
}
