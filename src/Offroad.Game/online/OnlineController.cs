using Offroad.Engine;
using Offroad.Game.Play;
using Offroad.Game.Platform;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>Called once a room has been joined.</summary>
public delegate void OnlineReadyCallback();

/// <summary>
/// A connection of its own, for a scene that holds it: straight to a random room without the lobby, and a
/// fresh connection after a refused room creation; readiness is told to a callback.
/// </summary>
public sealed class OnlineController : Behaviour, IRoomCallbacks
{
    private static State state => Runtime.Current.Single(() => new State());

    public static OnlineController? instance => state.current is { IsAlive: true } live ? live : null;

    public byte maxPlayersPerRoom { get; set; } = 10;

    public bool isConnecting { get; private set; }

    public bool isReadyInRoom { get; private set; }

    public bool retry { get; private set; }

    public int playerVehicleViewId { get; set; } = -1;

    public int playerScore { get; set; }

    public OnlineReadyCallback? onlineReadyCallback { get; private set; }

    private readonly ReconnectBackoff reconnect = new();

    private static RoomClient client => OnlineService.current.client;

    public static bool isOnline() => OnlineManager.isOnline();

    public static void showHint(string text, float time) => GameManager.showHint(text);

    /// <summary>Stores the callback in the controller that exists now; without one it is not kept.</summary>
    public static void setCallback(OnlineReadyCallback callback)
    {
        if (instance is { } controller)
            controller.onlineReadyCallback = callback;
    }

    public static void forceReset()
    {
        if (!isOnline() || instance is not { } controller)
            return;
        controller.isConnecting = false;
        controller.isReadyInRoom = false;
        if (client.InLobby)
            client.LeaveLobby();
        if (client.InRoom)
            client.LeaveRoom();
    }

    protected override void Awake()
    {
        state.current = this;
        client.AddCallbackTarget(this);
    }

    protected override void Start()
    {
        isConnecting = false;
        isReadyInRoom = false;
        if (!isOnline())
        {
            Destroy(GameObject);
            return;
        }

        Connect();
    }

    protected override void Update()
    {
        OnlineService.current.update();
        client.Service();
        if (reconnect.takeDue(Time.UnscaledNow))
            Connect();
    }

    protected override void OnDestroy() => client.RemoveCallbackTarget(this);

    public void Connect()
    {
        retry = false;
        if (!GamePlatform.current.reachability.isReachable)
        {
            showHint(OnlineManager.noInternetHint, 0);
            return;
        }

        isConnecting = true;
        if (client.IsConnectedAndReady)
        {
            showHint("Joining...", 0);
            client.JoinRandomRoom();
            return;
        }

        showHint("Connecting...", 0);
        OnlineService.current.connect();
    }

    public void setPlayerFlag() => publishStoredInt("player_flag");

    public void setPlayerEmblema() => publishStoredInt("player_emblema");

    /// <summary>Publishes the stored user name, when a name is stored under the key it checks.</summary>
    public void setUsername()
    {
        if (Prefs.GetString("userName") != "")
            client.SetPlayerProperty("player_userName", Prefs.GetString("player_userName"));
    }

    private static void publishStoredInt(string key)
    {
        var value = Prefs.GetInt(key, -1);
        if (value != -1)
            client.SetPlayerProperty(key, value);
    }

    public void OnConnectedToMaster()
    {
        retry = false;
        if (!isConnecting)
            return;
        showHint("Connected! Joining...", 0);
        client.JoinRandomRoom();
    }

    public void OnJoinRandomFailed(string message)
    {
        showHint(OnlineManager.preparingHint, 0);
        client.CreateRoom(null, new RoomOptions(maxPlayersPerRoom, CleanupCacheOnLeave: true));
    }

    public void OnCreateRoomFailed(string message)
    {
        retry = true;
        client.Disconnect();
    }

    /// <summary>After a refused room creation it connects afresh, after a wait that grows while creations keep failing.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        isConnecting = false;
        if (retry)
            reconnect.schedule(Time.UnscaledNow);
    }

    public void OnJoinedRoom()
    {
        reconnect.reset();
        isReadyInRoom = true;
        onlineReadyCallback?.Invoke();
    }

    public void OnJoinedLobby()
    {
    }

    public void OnLeftLobby()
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

    private sealed class State
    {
        public OnlineController? current;
    }
}
