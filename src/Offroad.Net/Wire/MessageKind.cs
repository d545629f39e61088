namespace Offroad.Net.Wire;

/// <summary>The first byte of every message. Requests go to the server, reports come back.</summary>
internal enum MessageKind : byte
{
    JoinLobby = 1,
    LeaveLobby = 2,
    JoinRandomRoom = 3,
    CreateRoom = 4,
    LeaveRoom = 5,
    SetPlayerProperty = 6,
    SetRoomProperty = 7,
    Spawn = 8,
    Despawn = 9,
    Snapshot = 10,
    Rpc = 11,

    Welcome = 64,
    LobbyJoined = 65,
    LobbyLeft = 66,
    JoinRandomFailed = 67,
    CreateRoomFailed = 68,
    RoomJoined = 69,
    RoomLeft = 70,
    PlayerEntered = 71,
    PlayerLeft = 72,
    PlayerProperty = 73,
    RoomProperty = 74,
    Spawned = 75,
    Despawned = 76,
    SpawnRefused = 77,
    Snapshots = 78,
    RpcRelayed = 79,
}
