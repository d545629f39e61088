/*
 * Carries out what a connected client asks for by message: lobby and room membership, properties,
 * spawned objects and calls. Dispatch picks the method by the message's first byte; the method
 * reads its fields, checks them against the client and its room, changes the state and tells the
 * peers. A returned reason goes to Drop, which logs it and counts a strike, so an ordinary failure
 * such as a taken room name is answered with a message and null instead. Join and the one-argument
 * LeaveRoom hold the membership changes, and the bot and disconnect code runs through them too.
 */
using Offroad.Net.Server;
using Offroad.Net.Transport;
using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>The requests a client may make; each returns why it was refused, or null when it was carried out.</summary>
public sealed partial class RoomServer
{
    private const string NoMatch = "No match found";

    private string? JoinLobby(ServerClient client, WireReader reader)
    {
        // The message is read to its end before anything changes, so one that turns out malformed
        // leaves the client's state as it was.
        reader.End();
        if (client.Room != null)
            return "joined the lobby from inside a room";
        client.InLobby = true;
        Send(client, new WireWriter(MessageKind.LobbyJoined));
        return null;
    }

    private string? LeaveLobby(ServerClient client, WireReader reader)
    {
        reader.End();
        if (!client.InLobby)
            return "left a lobby it was not in";
        client.InLobby = false;
        Send(client, new WireWriter(MessageKind.LobbyLeft));
        return null;
    }

    private string? JoinRandomRoom(ServerClient client, WireReader reader)
    {
        reader.End();
        if (client.Room != null)
            return "joined a room from inside a room";
        // Comes before the search, or a bot could take a seat in a room it was not started for.
        // True also covers a bot that was just disconnected for want of a seat, so there is
        // nothing left to do.
        if (SeatedAsBot(client))
            return null;
        // The right side runs only when no room can be joined at random. It has already dismissed
        // a bot by the time it returns a room, so the seat is free when Join adds the player.
        var room = rooms.Values.FirstOrDefault(r => r.CanBeJoinedAtRandom) ?? SeatTakenFromBot();
        if (room == null)
        {
            Send(client, new WireWriter(MessageKind.JoinRandomFailed).String(NoMatch));
            return null;
        }

        Join(client, room);
        return null;
    }

    private string? CreateRoom(ServerClient client, WireReader reader)
    {
        var name = reader.OptionalString();
        var maxPlayers = reader.Byte();
        var isOpen = reader.Bool();
        var isVisible = reader.Bool();
        var cleanup = reader.Bool();
        reader.End();
        if (client.Room != null)
            return "created a room from inside a room";
        if (Draining)
        {
            Send(client, new WireWriter(MessageKind.CreateRoomFailed).String("server closing"));
            return null;
        }

        // An absent name and an empty one both ask the server to choose.
        if (string.IsNullOrEmpty(name))
            name = NewRoomName();
        // Names are compared ordinally, so "Arena" and "arena" are two rooms.
        if (rooms.ContainsKey(name))
        {
            Send(client, new WireWriter(MessageKind.CreateRoomFailed).String($"a room named {name} already exists"));
            return null;
        }

        // 0 asks for the largest room, and a larger wish is cut down without refusal: with a limit
        // of 8, both 0 and 20 become 8, while 3 stays 3.
        if (maxPlayers == 0 || maxPlayers > settings.MaxPlayersPerRoom)
            maxPlayers = settings.MaxPlayersPerRoom;
        var room = new ServerRoom(name, maxPlayers, isOpen, isVisible, cleanup);
        rooms[name] = room;
        log.Info($"{client} created room {name} for {maxPlayers}");
        Join(client, room);
        return null;
    }

    /// <summary>
    /// Seats a client without checking anything: the caller must have made sure that it is in no
    /// room and that this one has a free seat.
    /// </summary>
    private void Join(ServerClient client, ServerRoom room)
    {
        client.InLobby = false;
        client.Room = room;
        client.ActorNumber = room.TakeActorNumber();
        client.Link.Restart();
        // View ids and versions of an earlier room could match those of this one, and SendSnapshot
        // would then skip views the client has never been sent.
        client.SentVersions.Clear();
        roomless.Forget(client.Connection);
        // Added before the reply is written, so the count and the player list include the
        // newcomer: joining two players, it reads 3.
        room.Players.Add(client);
        var joined = new WireWriter(MessageKind.RoomJoined)
            .String(room.Name).Byte(room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible)
            .Properties(room.Properties).Int(client.ActorNumber).Byte((byte)room.Players.Count);
        foreach (var player in room.Players)
            WritePlayer(joined, player);
        Send(client, joined);
        // The newcomer gets the stored Spawned messages byte for byte, after RoomJoined; they
        // already begin with their kind, so the writer is given none.
        foreach (var spawn in room.Spawns.Values)
            Send(client, new WireWriter().Bytes(spawn.Message));
        SendToRoom(room, WritePlayer(new WireWriter(MessageKind.PlayerEntered), client), except: client);
    }

    private static WireWriter WritePlayer(WireWriter writer, ServerClient player) =>
        writer.Int(player.ActorNumber).String(player.UserId).String(player.NickName).Properties(player.Properties);

    private string? LeaveRoom(ServerClient client, WireReader reader)
    {
        reader.End();
        if (client.Room == null)
            return "left a room it was not in";
        LeaveRoom(client);
        Send(client, new WireWriter(MessageKind.RoomLeft));
        return null;
    }

    /// <summary>
    /// Shared by the leave request, a disconnect and the dismissal of a bot; harmless for a client
    /// in no room.
    /// </summary>
    private void LeaveRoom(ServerClient client)
    {
        var room = client.Room;
        // Runs before the null check, so a bot that disconnects before it was seated is forgotten
        // too. Dismiss has already taken its bot off the books, which makes this call do nothing
        // there.
        BotLeaving(client, room);
        if (room == null)
            return;
        room.Players.Remove(client);
        SendToRoom(room, new WireWriter(MessageKind.PlayerLeft).Int(client.ActorNumber), except: null);
        if (room.CleanupCacheOnLeave)
        {
            // Copied to a list because the loop removes from the collection it is filtered from.
            // Without cleanup the objects stay and are still replayed to later joiners.
            foreach (var spawn in room.Spawns.Values.Where(s => s.OwnerActor == client.ActorNumber).ToList())
            {
                room.Spawns.Remove(spawn.ViewId);
                // The owner is passed separately, as it is no longer among the room's players.
                ForgetView(room, spawn.ViewId, client);
                SendToRoom(room, new WireWriter(MessageKind.Despawned).Int(spawn.ViewId), except: null);
            }
        }

        // An empty room goes at once; Drained waits for the last of them.
        if (room.Players.Count == 0)
            rooms.Remove(room.Name);
        client.Room = null;
        // Cleared only now, because the messages and the ownership test above still need the
        // number.
        client.ActorNumber = 0;
        roomless.OutOfRoom(client.Connection, Now);
    }

    private string? SetPlayerProperty(ServerClient client, WireReader reader)
    {
        var key = reader.String();
        var value = reader.Value();
        reader.End();
        if (key == BotProperty)
            return "set the server's own bot mark";
        if (!CanStore(client.Properties, key))
            return $"over {settings.MaxProperties} player properties";
        if (settings.Rules?.CheckPlayerProperty(key, value) is { } implausible)
            return implausible;
        // Kept outside a room as well; WritePlayer shows it to peers once the client joins one.
        client.Properties[key] = value;
        if (client.Room != null)
            SendToRoom(client.Room, new WireWriter(MessageKind.PlayerProperty).Int(client.ActorNumber).String(key).Value(value), except: client);
        return null;
    }

    private string? SetRoomProperty(ServerClient client, WireReader reader)
    {
        var key = reader.String();
        var value = reader.Value();
        reader.End();
        var room = client.Room;
        if (room == null)
            return "set a room property outside any room";
        if (!CanStore(room.Properties, key))
            return $"over {settings.MaxProperties} room properties";
        if (settings.Rules?.CheckRoomProperty(key, value) is { } implausible)
            return implausible;
        room.Properties[key] = value;
        SendToRoom(room, new WireWriter(MessageKind.RoomProperty).String(key).Value(value), except: client);
        return null;
    }

    /// <summary>
    /// Overwriting is allowed at the limit: with 20 of 20 stored, a known key passes and a new one
    /// is refused.
    /// </summary>
    private bool CanStore(Dictionary<string, object> properties, string key) =>
        properties.ContainsKey(key) || properties.Count < settings.MaxProperties;

    private string? Spawn(ServerClient client, WireReader reader)
    {
        var viewId = reader.Int();
        var path = reader.String();
        var position = reader.Vector3();
        var rotation = reader.Quaternion();
        var group = reader.Byte();
        var data = reader.Values();
        reader.End();
        var room = client.Room;
        // The first failing check gives the reason, and the null test must lead since later ones
        // read the room. A multiple of ViewIdsPerActor is refused to everyone: were that 1000, id
        // 2000 would fail. With a limit of 10 objects, the tenth passes and the eleventh does not.
        var refusal = room == null ? "spawned outside any room"
            : ServerRoom.ActorOfView(viewId) != client.ActorNumber || viewId % ServerRoom.ViewIdsPerActor == 0 ? $"view id {viewId} is not in its range"
            : room.Spawns.ContainsKey(viewId) ? $"view id {viewId} is taken"
            : path.Length == 0 ? "spawned no resource"
            : room.Spawns.Values.Count(s => s.OwnerActor == client.ActorNumber) >= settings.MaxSpawnsPerPlayer ? $"over {settings.MaxSpawnsPerPlayer} spawned objects"
            : settings.Rules?.CheckSpawn(path, room.Spawns.Values.Count(s => s.OwnerActor == client.ActorNumber && s.Path == path));
        if (refusal != null)
        {
            // The client is told which view failed, and the returned reason still counts as a
            // strike.
            Send(client, new WireWriter(MessageKind.SpawnRefused).Int(viewId).String(refusal));
            return refusal;
        }

        var spawned = new WireWriter(MessageKind.Spawned)
            .Int(viewId).Int(client.ActorNumber).String(path).Vector3(position).Quaternion(rotation).Byte(group).Values(data);
        // The encoded message is kept for Join to replay. Without rules there is no tracked
        // stream, and Plausible then lets the view's updates through unchecked.
        room!.Spawns[viewId] = new ServerSpawn(viewId, client.ActorNumber, path, spawned.ToArray(), settings.Rules?.TrackedStreamOf(path));
        SendToRoom(room, spawned, except: client);
        return null;
    }

    private string? Despawn(ServerClient client, WireReader reader)
    {
        var viewId = reader.Int();
        reader.End();
        var refusal = OwnedView(client, viewId);
        if (refusal != null)
            return refusal;
        // OwnedView has refused a client without a room, so Room is not null here.
        client.Room!.Spawns.Remove(viewId);
        ForgetView(client.Room, viewId, client);
        SendToRoom(client.Room, new WireWriter(MessageKind.Despawned).Int(viewId), except: client);
        return null;
    }

    private string? Rpc(ServerClient client, WireReader reader)
    {
        var viewId = reader.Int();
        var name = reader.String();
        var target = reader.Byte();
        var args = reader.Values();
        reader.End();
        var room = client.Room;
        // The caller need not own the view, only share its room. The rules get the caller's
        // tracked state and the view's own, either of which may be null.
        var refusal = room == null ? "called outside any room"
            : !settings.RpcNames.Contains(name) ? $"call {name} is not registered"
            : !room.Spawns.ContainsKey(viewId) ? $"call through unknown view {viewId}"
            : target > (byte)RpcTarget.Others ? $"unknown call target {target}"
            : settings.Rules?.CheckCall(name, args, TrackedStateOf(room, client.ActorNumber), room.Spawns[viewId].State, Now);
        if (refusal != null)
            return refusal;
        var relayed = new WireWriter(MessageKind.RpcRelayed).Int(viewId).Int(client.ActorNumber).Double(Now).String(name).Values(args);
        // Others leaves the caller out; with any other accepted target the call comes back to the
        // caller as well.
        SendToRoom(room!, relayed, except: (RpcTarget)target == RpcTarget.Others ? client : null);
        return null;
    }

    /// <summary>The last known state of the player's own tracked view: its vehicle, for the arena.</summary>
    private static TrackedState? TrackedStateOf(ServerRoom room, int actor)
    {
        foreach (var spawn in room.Spawns.Values)
        {
            // State stays null until a streamed update has been accepted, so a freshly spawned
            // vehicle is passed over.
            if (spawn.OwnerActor == actor && spawn.State != null)
                return spawn.State;
        }

        return null;
    }

    /// <summary>Why the client may not act for this view, or null when it owns it.</summary>
    private static string? OwnedView(ServerClient client, int viewId)
    {
        if (client.Room == null)
            return $"sent for view {viewId} outside any room";
        if (!client.Room.Spawns.TryGetValue(viewId, out var spawn))
            return $"sent for unknown view {viewId}";
        return spawn.OwnerActor == client.ActorNumber ? null : $"sent for view {viewId} of actor {spawn.OwnerActor}";
    }

    private string NewRoomName()
    {
        string name;
        // A client may have picked such a name itself: if room-7 is taken, the counter moves on
        // and room-8 is tried.
        do
            name = $"room-{nextRoomNumber++}";
        while (rooms.ContainsKey(name));
        return name;
    }
}
