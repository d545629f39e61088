using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Platform;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// The arena's connection manager: connects, enters the lobby, joins any open room or makes one, and
/// announces the room; it keeps the start positions, the local player's health, vehicle and kills.
/// </summary>
public sealed class OnlineManager : Behaviour, IRoomCallbacks
{
    public const string noInternetHint = " <Color=Red>No Internet Connection </Color> ";
    public const string preparingHint = "Preparing the <Color=Red>Battle Arena</Color>";

    private static State state => Runtime.Current.Single(() => new State());

    /// <summary>Raised with the room's player count when a room has been joined; subscriptions outlive the scene.</summary>
    public static event Action<int>? onJoinedRoomEvent
    {
        add => state.joined += value;
        remove => state.joined -= value;
    }

    public static OnlineManager? instance => state.current is { IsAlive: true } live ? live : null;

    /// <summary>Health of the local player's vehicle, 0…100, for the display.</summary>
    public static float health
    {
        get => state.health;
        set => state.health = value;
    }

    public int playerVehicleViewId { get; set; } = -1;

    public int playerScore { get; set; }

    public LocalVehicle? localVehicle { get; set; }

    public StartPositionScript?[]? startPositionArray { get; private set; }

    public List<StartPositionScript>? startPositionList { get; private set; }

    public byte maxRoomPlayers { get; set; } = 8;

    private static RoomClient client => OnlineService.current.client;

    /// <summary>The arena's level record; the arena is not in the catalogue.</summary>
    public static Level arenaLevel() => new(7, "Online Arena", "online", "arena") { goodFinishTime = 10000 };

    /// <summary>Whether the current level is the online arena (exact, case-sensitive game type).</summary>
    public static bool isOnline() => GameManager.instance.currentLevel?.gameType == "online";

    protected override void Awake()
    {
        state.current = this;
        client.AddCallbackTarget(this);
    }

    protected override void Start()
    {
        if (!isOnline())
        {
            Destroy(GameObject);
            return;
        }

        ConnectToServer();
    }

    // The service's reports arrive here, on the main thread, while the arena runs.
    protected override void Update()
    {
        OnlineService.current.update();
        client.Service();
    }

    protected override void OnDestroy() => OnlineService.current.client.RemoveCallbackTarget(this);

    public static void ConnectToServer()
    {
        if (!GamePlatform.current.reachability.isReachable)
        {
            GameManager.showHint(noInternetHint);
            return;
        }

        var client = OnlineManager.client;
        if (!client.IsConnectedAndReady)
        {
            GameManager.showHint("Connecting...");
            OnlineService.current.connect();
        }

        if (client.IsConnectedAndReady)
        {
            GameManager.showHint("Joining...");
            client.JoinLobby();
        }
    }

    public static void Disconnect()
    {
        var client = OnlineManager.client;
        if (client.InLobby)
            client.LeaveLobby();
        if (client.InRoom)
            client.LeaveRoom();
        client.Disconnect();
    }

    public static void forceReset()
    {
        if (!isOnline() || instance == null)
            return;
        var client = OnlineManager.client;
        if (client.InLobby)
            client.LeaveLobby();
        if (client.InRoom)
            client.LeaveRoom();
    }

    /// <summary>A free start position drawn at random, or none when every one is taken.</summary>
    public StartPositionScript? getStartPosition()
    {
        setPositionArray();
        if (startPositionList!.Count == 0)
            return null;
        var drawn = startPositionList[Runtime.Current.Random.Range(0, startPositionList.Count)];
        return startPositionArray![drawn.id];
    }

    public void setPositionBusy(int id, Transform vehicle)
    {
        if (startPositionArray == null)
            setPositionArray();
        foreach (var position in startPositionArray!.Where(p => p != null && p.id == id))
        {
            position!.isBusy = true;
            position.currentVehicle = vehicle;
        }
    }

    private void setPositionArray()
    {
        var found = GameObject.FindGameObjectsWithTag("StartPosition").Select(o => o.GetComponent<StartPositionScript>()).OfType<StartPositionScript>().ToList();
        startPositionArray = new StartPositionScript?[found.Count];
        startPositionList = [];
        foreach (var position in found)
        {
            // Ids run 0 … N−1; a marker numbered past the end is left out rather than breaking the registry.
            if (position.id < 0 || position.id >= found.Count)
            {
                Runtime.Current.Log.Error($"start position {position.GameObject.Name} has id {position.id}, outside 0…{found.Count - 1}");
                continue;
            }

            startPositionArray[position.id] = position;
            if (!position.isBusy)
                startPositionList.Add(position);
        }
    }

    public void OnConnectedToMaster()
    {
        GameManager.showHint("Connected! Joining...");
        client.JoinLobby();
    }

    public void OnJoinedLobby() => client.JoinRandomRoom();

    public void OnJoinRandomFailed(string message)
    {
        Runtime.Current.Log.Info("Joining to random room has failed!, Creating new room...");
        client.CreateRoom(null, new RoomOptions(maxRoomPlayers, IsOpen: true, IsVisible: true, CleanupCacheOnLeave: true));
    }

    public void OnCreateRoomFailed(string message)
    {
        GameManager.showHint(preparingHint);
        client.JoinRandomRoom();
    }

    public void OnJoinedRoom() => state.joined?.Invoke(client.CurrentRoom?.PlayerCount ?? 0);

    public void OnLeftLobby() => Runtime.Current.Log.Info("Lefting lobby");

    public void OnDisconnected(DisconnectCause cause) => ConnectToServer();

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
        public OnlineManager? current;
        public Action<int>? joined;
        public float health;
    }
}
