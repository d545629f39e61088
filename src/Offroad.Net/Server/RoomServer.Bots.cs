using Offroad.Net.Server;
using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>
/// The server's own bots: a player alone in an open room for a while gets opponents the server starts
/// itself, and every player who comes takes a bot's seat. A bot connects as any client does; the server
/// knows it by a ticket only it hands out, marks it with the <see cref="BotProperty"/> no client may set,
/// and sends it straight to the room it was started for.
/// </summary>
public sealed partial class RoomServer
{
    /// <summary>The player property that marks the server's own bots; true on each, set by nobody else.</summary>
    public const string BotProperty = "bot";

    // Every ticket starts with this secret, so a stale one is told from a player's name and turned away.
    private readonly string botSecret = NewUserId() + NewUserId();
    private readonly List<PendingBot> pendingBots = [];
    private readonly Dictionary<int, ServerRoom> botRooms = [];
    private readonly Dictionary<ServerRoom, RoomFill> fills = [];
    private readonly List<(ServerClient Bot, string Why)> leavingBots = [];
    private readonly List<ServerRoom> goneRooms = [];
    private int nextTicket;

    /// <summary>Bots in rooms and on their way to one, for the operator and the benchmarks.</summary>
    public int BotCount => botRooms.Count + pendingBots.Count;

    private BotFill? Bots => settings.Bots;

    /// <summary>The ticket a connecting bot gave, or null for a player.</summary>
    private string? BotTicketOf(string askedName) =>
        askedName.StartsWith(botSecret, StringComparison.Ordinal) ? askedName.Split(' ', 2)[0] : null;

    private string? RefusalOfBot(string ticket) =>
        pendingBots.FindIndex(p => p.Ticket == ticket) < 0 ? "a bot no longer wanted" : null;

    private static string NameOf(string askedName, string? ticket) =>
        ticket == null ? BotNames.OfPlayer(askedName) : BotNames.OfBot(askedName.Length > ticket.Length ? askedName[(ticket.Length + 1)..] : "");

    /// <summary>A bot let in: marked for every peer to see, and bound for the room its ticket was for.</summary>
    private void Admit(ServerClient bot, string ticket)
    {
        var at = pendingBots.FindIndex(p => p.Ticket == ticket);
        botRooms[bot.Connection] = pendingBots[at].Room;
        pendingBots.RemoveAt(at);
        bot.Properties[BotProperty] = true;
    }

    /// <summary>A bot's random join takes it to its own room; with no seat left there it is let go. False for a player.</summary>
    private bool SeatedAsBot(ServerClient client)
    {
        if (!botRooms.TryGetValue(client.Connection, out var room))
            return false;
        if (rooms.GetValueOrDefault(room.Name) == room && room.Players.Count < room.MaxPlayers && HumansIn(room) > 0)
        {
            Join(client, room);
            return true;
        }

        botRooms.Remove(client.Connection);
        transport.Disconnect(client.Connection, new WireWriter().String("no seat for a bot").Span);
        return true;
    }

    /// <summary>When every open room is full, a bot in one gives its seat to the player: a player is never refused for a bot.</summary>
    private ServerRoom? SeatTakenFromBot()
    {
        foreach (var room in rooms.Values)
        {
            if (!room.IsOpen || !room.IsVisible || HumansIn(room) == 0 || NewestBotIn(room) is not { } bot)
                continue;
            Dismiss(bot, "seat given to a player");
            return room;
        }

        return null;
    }

    /// <summary>
    /// On every leave: a bot that went by itself (destroyed, or gone) is replaced after a pause; one that left its
    /// room but not the server is let go, as it has no other room to go to.
    /// </summary>
    private void BotLeaving(ServerClient client, ServerRoom? room)
    {
        if (!botRooms.Remove(client.Connection))
            return;
        if (clients.ContainsKey(client.Connection))
            transport.Disconnect(client.Connection, new WireWriter().String("a bot out of its room").Span);
        if (room != null && fills.TryGetValue(room, out var fill))
            fill.NextLaunchAt = Now + Bots!.RefillSeconds;
    }

    private void ForgetBots()
    {
        pendingBots.Clear();
        botRooms.Clear();
        fills.Clear();
    }

    /// <summary>Each poll: every open room gets the bots it wants and loses those it no longer needs.</summary>
    private void FillRooms()
    {
        if (Bots is not { } bots)
            return;
        var now = Now;
        for (var i = pendingBots.Count - 1; i >= 0; i--)
        {
            if (pendingBots[i].ExpiresAt <= now)
                pendingBots.RemoveAt(i);
        }

        foreach (var room in rooms.Values)
        {
            if (room.IsOpen && room.IsVisible)
                Fill(room, bots, now);
        }

        foreach (var (bot, why) in leavingBots)
            Dismiss(bot, why);
        leavingBots.Clear();
        ForgetGoneRooms();
    }

    private void Fill(ServerRoom room, BotFill bots, double now)
    {
        var humans = HumansIn(room);
        var seated = room.Players.Count - humans;
        var coming = BotsComingTo(room);
        var fill = fills.GetValueOrDefault(room) ?? (fills[room] = new RoomFill());
        if (!fill.Filling)
        {
            // Only a player alone with nobody on the way has waited without an opponent.
            var alone = humans == 1 && seated + coming == 0;
            fill.LoneSince = alone ? fill.LoneSince ?? now : null;
            fill.Filling = alone && now - fill.LoneSince >= bots.WaitSeconds;
        }

        var wanted = fill.Filling && humans > 0 ? Math.Max(0, bots.Opponents + 1 - humans) : 0;
        for (var extra = seated - wanted; extra > 0; extra--)
            leavingBots.Add((BotAt(room, extra), humans == 0 ? "its room has no players left" : "seat given to a player"));
        while (seated + coming < wanted && now >= fill.NextLaunchAt && room.Players.Count + coming < room.MaxPlayers
               && clients.Count + pendingBots.Count < settings.MaxPeers && !Draining)
        {
            Launch(room, bots, now);
            coming++;
        }
    }

    private void Launch(ServerRoom room, BotFill bots, double now)
    {
        var ticket = botSecret + (nextTicket++).ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        pendingBots.Add(new PendingBot(ticket, room, now + bots.ArrivalSeconds));
        log.Info($"started a bot for room {room.Name}");
        bots.Launcher.Launch(Port, ticket);
    }

    /// <summary>Sends a bot away now, its seat free before the next message is read.</summary>
    private void Dismiss(ServerClient bot, string why)
    {
        log.Info($"bot {bot} let go: {why}");
        botRooms.Remove(bot.Connection);
        LeaveRoom(bot);
        transport.Disconnect(bot.Connection, new WireWriter().String(why).Span);
    }

    private int HumansIn(ServerRoom room)
    {
        var humans = 0;
        foreach (var player in room.Players)
        {
            if (!botRooms.ContainsKey(player.Connection))
                humans++;
        }

        return humans;
    }

    /// <summary>Bots started for the room and not in it yet: tickets out, and bots connected but not seated.</summary>
    private int BotsComingTo(ServerRoom room)
    {
        var coming = 0;
        foreach (var pending in pendingBots)
        {
            if (pending.Room == room)
                coming++;
        }

        foreach (var (connection, target) in botRooms)
        {
            if (target == room && clients.TryGetValue(connection, out var bot) && bot.Room == null)
                coming++;
        }

        return coming;
    }

    private ServerClient? NewestBotIn(ServerRoom room) => HumansIn(room) < room.Players.Count ? BotAt(room, 1) : null;

    /// <summary>The room's <paramref name="fromNewest"/>-th bot counting from the newest (1 is the newest).</summary>
    private ServerClient BotAt(ServerRoom room, int fromNewest)
    {
        for (var i = room.Players.Count - 1; i >= 0; i--)
        {
            if (botRooms.ContainsKey(room.Players[i].Connection) && --fromNewest == 0)
                return room.Players[i];
        }

        throw new InvalidOperationException($"room {room.Name} has fewer bots than asked for");
    }

    private void ForgetGoneRooms()
    {
        if (fills.Count <= rooms.Count)
            return;
        foreach (var room in fills.Keys)
        {
            if (rooms.GetValueOrDefault(room.Name) != room)
                goneRooms.Add(room);
        }

        foreach (var room in goneRooms)
            fills.Remove(room);
        goneRooms.Clear();
    }

    private readonly record struct PendingBot(string Ticket, ServerRoom Room, double ExpiresAt);

    private sealed class RoomFill
    {
        public double? LoneSince { get; set; }

        /// <summary>Once a player has waited alone, the room keeps the opponents it was promised as players come and go.</summary>
        public bool Filling { get; set; }

        public double NextLaunchAt { get; set; }
    }
}
