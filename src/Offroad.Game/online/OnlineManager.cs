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

    // The service's reports arrive here, on the main thread, while the arena runs; a planned reconnect goes out when due.
    protected override void Update()
    {
        OnlineService.current.update();
        client.Service();
        if (state.reconnect.takeDue(Time.UnscaledNow))
            connect();
    }

    protected override void OnDestroy() => OnlineService.current.client.RemoveCallbackTarget(this);

    /// <summary>Connects, or joins when connected; while a reconnect waits its turn, the call waits with it.</summary>
    public static void ConnectToServer()
    {
        if (state.reconnect.dueAt != null)
            return;
        connect();
    }

    private static void connect()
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
            joinLobby("Joining...");
    }

    /// <summary>Leaves lobby and room and ends the connection; a disconnection asked for is never followed by a reconnect.</summary>
    public static void Disconnect()
    {
        leave();
        client.Disconnect();
    }

    /// <summary>Leaves lobby and room but stays connected. A join under way is left to finish: the reloaded arena takes the room it brings.</summary>
    public static void forceReset()
    {
        if (!isOnline() || instance == null || state.step is JoinStep.lobby or JoinStep.room)
            return;
        leave();
    }

    /// <summary>Before the spawn: the room learns which start position this player takes, so that nobody else takes it.</summary>
    public static void claimStartPosition(int id)
    {
        state.ownPosition = id;
        client.SetPlayerProperty(InstantiationResponsibleScript.startPositionIndexKey, id);
    }

    /// <summary>This player's vehicle is gone: the room's record of its start position says free again.</summary>
    public static void releaseStartPosition(int id)
    {
        if (state.ownPosition == id)
            releaseOwnPosition();
    }

    private static void releaseOwnPosition()
    {
        var id = state.ownPosition;
        state.ownPosition = -1;
        if (id < 0 || !client.InRoom)
            return;
        client.SetRoomProperty(InstantiationResponsibleScript.positionRecordKey(id), false);
    }

    /// <summary>Starts the way into a room once: a second start would ask the server for a lobby or a room the client is already in.</summary>
    private static void joinLobby(string hint)
    {
        if (state.step != JoinStep.none)
            return;
        GameManager.showHint(hint);
        state.step = JoinStep.lobby;
        client.JoinLobby();
    }

    // A lobby already left for a room (the join is under way) is not left again.
    private static void leave()
    {
        releaseOwnPosition();
        if (client.InLobby && state.step != JoinStep.room)
            client.LeaveLobby();
        if (client.InRoom)
            client.LeaveRoom();
        state.step = JoinStep.none;
    }

    /// <summary>
    /// Brings the busy marks up to date before a choice: a position is busy while a vehicle this device
    /// knows stands there, or another player of the room claims it and the room's record has not been
    /// set free. It frees when the vehicle is destroyed (its owner frees the record) or its owner has left
    /// (whose claim leaves with them, whatever the record says).
    /// </summary>
    public void updateBusyPositions()
    {
        setPositionArray();
        foreach (var position in startPositionArray!)
        {
            if (position == null)
                continue;
            if (position.currentVehicle is { GameObject.IsDestroyed: true })
                position.currentVehicle = null;
            position.isBusy = position.currentVehicle != null || takenByAnother(position.id);
        }
    }

    private static bool takenByAnother(int id)
    {
        if (client.CurrentRoom is not { } room || room.CustomProperties.GetValueOrDefault(InstantiationResponsibleScript.positionRecordKey(id)) is false)
            return false;
        return room.Players.Any(p => !p.IsLocal && p.CustomProperties.GetValueOrDefault(InstantiationResponsibleScript.startPositionIndexKey) is int claimed && claimed == id);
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

    public void OnConnectedToMaster() => joinLobby("Connected! Joining...");

    public void OnJoinedLobby()
    {
        if (state.step != JoinStep.lobby)
            return;
        state.step = JoinStep.room;
        client.JoinRandomRoom();
    }

    public void OnJoinRandomFailed(string message)
    {
        if (state.step != JoinStep.room)
            return;
        Runtime.Current.Log.Info("Joining to random room has failed!, Creating new room...");
        client.CreateRoom(null, new RoomOptions(maxRoomPlayers, IsOpen: true, IsVisible: true, CleanupCacheOnLeave: true));
    }

    public void OnCreateRoomFailed(string message)
    {
        if (state.step != JoinStep.room)
            return;
        GameManager.showHint(preparingHint);
        client.JoinRandomRoom();
    }

    public void OnJoinedRoom()
    {
        state.step = JoinStep.inRoom;
        state.reconnect.reset();
        state.joined?.Invoke(client.CurrentRoom?.PlayerCount ?? 0);
    }

    public void OnLeftLobby() => Runtime.Current.Log.Info("Lefting lobby");

    /// <summary>A lost connection is tried again after a growing wait; one the player or the game asked for is not.</summary>
    public void OnDisconnected(DisconnectCause cause)
    {
        state.step = JoinStep.none;
        state.ownPosition = -1;
        if (cause == DisconnectCause.ClientRequest)
            return;
        GameManager.showHint("Connecting...");
        state.reconnect.schedule(Time.UnscaledNow);
    }

    // The report of a room left on request may come after the next join has begun; only a room this client sat in ends here.
    public void OnLeftRoom()
    {
        if (state.step == JoinStep.inRoom)
            state.step = JoinStep.none;
    }

    public void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    public void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    /// <summary>How far the way into a room has come; run-wide, as the connection outlives the arena's reloads.</summary>
    private enum JoinStep
    {
        none,
        lobby,
        room,
        inRoom,
    }

    private sealed class State
    {
        public OnlineManager? current;
        public Action<int>? joined;
        public float health;
        public JoinStep step;
        public int ownPosition = -1;
        public readonly ReconnectBackoff reconnect = new();
    }
}
