namespace Offroad.Net;

/// <summary>The service's reports; every method is called on the thread that calls <see cref="RoomClient.Service"/>.</summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster();

    void OnJoinedLobby();

    void OnLeftLobby();

    void OnJoinRandomFailed(string message);

    void OnCreateRoomFailed(string message);

    void OnJoinedRoom();

    void OnLeftRoom();

    void OnPlayerEnteredRoom(NetPlayer player);

    void OnPlayerLeftRoom(NetPlayer player);

    void OnDisconnected(DisconnectCause cause);
}
