/*
 * Turns the transport's events into client state, networked objects and reports to the game.
 * Service polls the transport, which calls OnMessage; snapshots go straight to ReadSnapshots, and
 * other kinds pass through Handle to their handlers. A handler reads its message to the end before
 * it changes state, so an unreadable one changes nothing. Report only queues, so callbacks run
 * after the poll and may see state that later messages have already changed, while spawns and
 * remote calls happen during the poll.
 */
using Offroad.Engine;
using Offroad.Net.Transport;
using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>What the server sends, read strictly: a message that cannot be read is logged and skipped.</summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// Only the transport is up now; ready stays false until the welcome, and Request drops what is
    /// sent before then.
    /// </summary>
    void IClientTransportHandler.OnConnected() => connecting = false;

    void IClientTransportHandler.OnMessage(ReadOnlySpan<byte> received, Channel channel)
    {
        // Snapshots are read in place from the span, without the array copy that the other kinds
        // need below.
        if (received.Length > 0 && received[0] == (byte)MessageKind.Snapshots)
        {
            ReadSnapshots(received);
            return;
        }

        var message = received.ToArray();
        try
        {
            if (message.Length == 0)
                throw new MalformedMessageException("empty message");
            Handle((MessageKind)message[0], new WireReader(message.AsMemory(1), WireLimits.Client));
        }
        catch (MalformedMessageException e)
        {
            Log.Warning($"skipped a message from the server that cannot be read: {e.Message}");
        }
    }

    private void Handle(MessageKind kind, WireReader reader)
    {
        switch (kind)
        {
            case MessageKind.Welcome:
                // Arguments are evaluated left to right, so the fields are read in wire order:
                // user id, then nickname. The calls below that read inside their argument lists
                // rely on this too.
                OnWelcome(reader.String(), reader.String(), reader);
                break;
            case MessageKind.LobbyJoined:
                reader.End();
                InLobby = true;
                Report(c => c.OnJoinedLobby());
                break;
            case MessageKind.LobbyLeft:
                reader.End();
                InLobby = false;
                Report(c => c.OnLeftLobby());
                break;
            case MessageKind.JoinRandomFailed:
                var joinFailure = reader.String();
                reader.End();
                Report(c => c.OnJoinRandomFailed(joinFailure));
                break;
            case MessageKind.CreateRoomFailed:
                var createFailure = reader.String();
                reader.End();
                Report(c => c.OnCreateRoomFailed(createFailure));
                break;
            case MessageKind.RoomJoined:
                OnRoomJoined(reader);
                break;
            case MessageKind.RoomLeft:
                reader.End();
                ClearRoom();
                Report(c => c.OnLeftRoom());
                break;
            case MessageKind.PlayerEntered:
                OnPlayerEntered(reader);
                break;
            case MessageKind.PlayerLeft:
                OnPlayerLeft(reader.Int(), reader);
                break;
            case MessageKind.PlayerProperty:
                OnPlayerProperty(reader.Int(), reader.String(), reader.Value(), reader);
                break;
            case MessageKind.RoomProperty:
                OnRoomProperty(reader.String(), reader.Value(), reader);
                break;
            case MessageKind.Spawned:
                OnSpawned(reader);
                break;
            case MessageKind.Despawned:
                OnDespawned(reader.Int(), reader);
                break;
            case MessageKind.SpawnRefused:
                OnSpawnRefused(reader.Int(), reader.String(), reader);
                break;
            case MessageKind.RpcRelayed:
                OnRpc(reader);
                break;
            default:
                throw new MalformedMessageException($"unknown message kind {(byte)kind}");
        }
    }

    private void OnWelcome(string userId, string nickName, WireReader reader)
    {
        reader.End();
        // The player gets a copy of the properties: SetPlayerProperty writes localProperties,
        // while OnPlayerProperty writes the player's own dictionary.
        LocalPlayer = new NetPlayer(-1, userId, nickName, isLocal: true, new Dictionary<string, object>(localProperties, StringComparer.Ordinal));
        // Must precede the loop, because Request drops messages until ready is set.
        ready = true;
        foreach (var (key, value) in localProperties)
            Request(new WireWriter(MessageKind.SetPlayerProperty).String(key).Value(value));
        Log.Info($"connected as {userId}");
        Report(c => c.OnConnectedToMaster());
    }

    private void OnRoomJoined(WireReader reader)
    {
        var room = new NetRoom(reader.String(), reader.Byte(), reader.Bool(), reader.Bool(), reader.Properties());
        var actorNumber = reader.Int();
        var players = new List<(int Actor, string UserId, string NickName, Dictionary<string, object> Properties)>();
        for (int i = 0, count = reader.Byte(); i < count; i++)
            players.Add((reader.Int(), reader.String(), reader.String(), reader.Properties()));
        reader.End();
        if (LocalPlayer == null)
            throw new MalformedMessageException("joined a room before the welcome");
        // Must run before the new number is assigned, since it sets the local actor number back to
        // -1; it also destroys the objects of a room still held.
        ClearRoom();
        link.Restart();
        LocalPlayer.ActorNumber = actorNumber;
        // Our own entry maps to the existing LocalPlayer, so one object stands for us everywhere.
        // The line after the loop adds us even if the list leaves us out: as actor 3 with a list
        // of 1 and 2, the room holds 1, 2 and 3.
        foreach (var (actor, userId, nickName, properties) in players)
            room.PlayersByActor[actor] = actor == actorNumber ? LocalPlayer : new NetPlayer(actor, userId, nickName, isLocal: false, properties);
        room.PlayersByActor[actorNumber] = LocalPlayer;
        CurrentRoom = room;
        // Entering a room ends the lobby stay without an OnLeftLobby report.
        InLobby = false;
        Report(c => c.OnJoinedRoom());
    }

    private void OnPlayerEntered(WireReader reader)
    {
        var player = new NetPlayer(reader.Int(), reader.String(), reader.String(), isLocal: false, reader.Properties());
        reader.End();
        if (CurrentRoom == null || CurrentRoom.PlayersByActor.ContainsKey(player.ActorNumber))
            throw new MalformedMessageException($"player {player.ActorNumber} entered no room or twice");
        CurrentRoom.PlayersByActor[player.ActorNumber] = player;
        Report(c => c.OnPlayerEnteredRoom(player));
    }

    private void OnPlayerLeft(int actorNumber, WireReader reader)
    {
        reader.End();
        // Checks and removes in one step. The player's views are not touched here; they go with
        // Despawned messages or ClearRoom.
        if (CurrentRoom == null || !CurrentRoom.PlayersByActor.Remove(actorNumber, out var player))
            throw new MalformedMessageException($"unknown player {actorNumber} left");
        Report(c => c.OnPlayerLeftRoom(player));
    }

    /// <summary>
    /// Raises no callback; the game sees the new value through CustomProperties.
    /// </summary>
    private void OnPlayerProperty(int actorNumber, string key, object value, WireReader reader)
    {
        reader.End();
        if (CurrentRoom == null || !CurrentRoom.PlayersByActor.TryGetValue(actorNumber, out var player))
            throw new MalformedMessageException($"property of unknown player {actorNumber}");
        player.Properties[key] = value;
    }

    private void OnRoomProperty(string key, object value, WireReader reader)
    {
        reader.End();
        if (CurrentRoom == null)
            throw new MalformedMessageException("room property outside any room");
        // Overwrites whatever SetRoomProperty has already written locally for this key.
        CurrentRoom.Properties[key] = value;
    }

    private void OnSpawned(WireReader reader)
    {
        var viewId = reader.Int();
        var ownerActor = reader.Int();
        var path = reader.String();
        var position = reader.Vector3();
        var rotation = reader.Quaternion();
        var group = reader.Byte();
        var data = reader.Values();
        reader.End();
        // Instantiate registers our own views before it asks the server, so an id that arrives
        // here must still be free.
        if (CurrentRoom == null || views.ContainsKey(viewId))
            throw new MalformedMessageException($"spawn of view {viewId} outside a room or twice");
        // An owner who is not in the room leaves null: the object is still spawned, and its IsMine
        // is false.
        CurrentRoom.PlayersByActor.TryGetValue(ownerActor, out var owner);
        CreateView(viewId, owner, path, position, rotation, group, data);
    }

    private void OnDespawned(int viewId, WireReader reader)
    {
        reader.End();
        ForgetStream(viewId);
        // The view leaves the table before its object is destroyed, so OnViewDestroyed no longer
        // finds it and sends no Despawn back. An unknown id is no error.
        if (views.Remove(viewId, out var view) && view.IsAlive)
            GameObject.Destroy(view.GameObject);
    }

    /// <summary>
    /// Instantiate made the local copy before the server answered, so a refusal has to take it down
    /// again, just as a despawn does.
    /// </summary>
    private void OnSpawnRefused(int viewId, string reason, WireReader reader)
    {
        reader.End();
        Log.Warning($"the server refused spawn {viewId}: {reason}");
        OnDespawned(viewId, reader);
    }

    private void OnRpc(WireReader reader)
    {
        var viewId = reader.Int();
        var senderActor = reader.Int();
        var timestamp = reader.Double();
        var name = reader.String();
        var args = reader.Values();
        reader.End();
        // A missing view is no malformed message here: its object may have been destroyed on this
        // side while the call was under way.
        if (!views.TryGetValue(viewId, out var view) || !view.IsAlive)
            return;
        NetPlayer? sender = null;
        CurrentRoom?.PlayersByActor.TryGetValue(senderActor, out sender);
        var info = new MessageInfo(sender, timestamp, view);
        // The list is fixed before the first call, so a receiver may add or remove components;
        // Guard lets the rest run when one throws.
        foreach (var receiver in view.GameObject.GetComponents<IRpcReceiver>().ToList())
            Guard(() => receiver.OnRpc(name, args, info), $"call {name} on view {viewId}");
    }

    void IClientTransportHandler.OnDisconnected(TransportDisconnect why, ReadOnlySpan<byte> reason)
    {
        // When a redirect is followed, connecting stays true and nothing is torn down or reported;
        // the queued reconnect checks that flag.
        if (why == TransportDisconnect.Rejected && FollowRedirect(reason))
            return;
        // The order of the two ClosedByRemote arms matters: any reason bytes, even unreadable
        // ones, mean Kicked, and none mean ServerShutdown.
        var cause = why switch
        {
            TransportDisconnect.Timeout => DisconnectCause.Timeout,
            TransportDisconnect.Rejected => DisconnectCause.Rejected,
            TransportDisconnect.Requested => DisconnectCause.ClientRequest,
            TransportDisconnect.ClosedByRemote when reason.Length > 0 => DisconnectCause.Kicked,
            TransportDisconnect.ClosedByRemote => DisconnectCause.ServerShutdown,
            _ => DisconnectCause.ServerUnreachable,
        };
        // Without a readable reason the transport's own term is used, such as "Timeout".
        DisconnectReason = ReadReason(reason) ?? why.ToString();
        Log.Info($"disconnected: {cause} ({DisconnectReason})");
        TearDown(cause);
    }

    /// <summary>
    /// Gives null for a reason that is absent, malformed or followed by extra bytes; a valid but
    /// empty text comes back as it is and does not trigger the caller's fallback.
    /// </summary>
    private static string? ReadReason(ReadOnlySpan<byte> reason)
    {
        if (reason.IsEmpty)
            return null;
        try
        {
            var reader = new WireReader(reason.ToArray(), WireLimits.Client);
            var text = reader.String();
            reader.End();
            return text;
        }
        catch (MalformedMessageException)
        {
            return null;
        }
    }
}
