/*
 * Runs a room server with bot filling switched on over an in-memory network and checks who holds
 * the seats as time is stepped forward. The server asks the nested launcher for a bot by handing
 * it a ticket. Launch only queues that ticket, and the network's pumping later calls Pump, which
 * turns it into a client that connects and joins at random. The tests count launches in the
 * launcher, but count seated bots through a player's own view of the room, where the property set
 * by the server tells them apart.
 */
using Offroad.Net.Server;

namespace Offroad.Net.Tests;

/// <summary>
/// Rooms filled with the server's own bots, on the in-process network: the wait before they come, the seats they
/// give up to players, the pause before one that left is replaced, and marks no player can fake.
/// </summary>
public sealed class BotFillTests : IDisposable
{
    /// <summary>
    /// One player plus the three opponents configured in the constructor fill a room, and the seat
    /// arithmetic in the tests relies on that.
    /// </summary>
    private const int RoomSize = 4;
    private const double Wait = 5;
    private const double Refill = 3;

    private readonly StandInBots bots = new();
    private readonly Loopback net;

    public BotFillTests()
    {
        // The launcher and the network need each other, so the launcher goes in first and gets its
        // Net afterwards, before anything is pumped by a test. ArrivalSeconds is how long a
        // launched bot may take before its seat is given up.
        net = new Loopback(s => s with { Bots = new BotFill(bots) { Opponents = 3, WaitSeconds = Wait, RefillSeconds = Refill, ArrivalSeconds = 2 } });
        bots.Net = net;
        net.AlsoPump(bots.Pump);
    }

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_lone_player_gets_bots_after_the_wait_and_each_player_who_comes_takes_a_bots_seat()
    {
        var first = net.InRoom();
        // Stops just short of the wait, so a bot launched early would be caught by the count.
        net.RunFor(Wait - 0.1);
        Assert.Equal(0, bots.Launched);

        net.RunUntil(() => first.Client.CurrentRoom!.PlayerCount == RoomSize, "the room is filled with bots", seconds: 1);
        var others = first.Client.CurrentRoom!.Players.Where(p => !p.IsLocal).ToList();
        Assert.All(others, p => Assert.Equal(true, p.CustomProperties[RoomServer.BotProperty]));
        Assert.All(others, p => Assert.StartsWith("BOT ", p.NickName, StringComparison.Ordinal));
        Assert.False(first.Me.CustomProperties.ContainsKey(RoomServer.BotProperty));

        // The room of 4 is full: every player who comes still gets in, and a bot makes way.
        var humans = new List<TestClient> { first };
        // With count players in, RoomSize - count bots must remain: 2 after the second player, 0
        // after the fourth.
        for (var count = 2; count <= RoomSize; count++)
        {
            humans.Add(net.InRoom());
            net.RunFor(0.2);
            Assert.All(humans, h => Assert.Equal(first.Client.CurrentRoom!.Name, h.Client.CurrentRoom?.Name));
            Assert.Equal(RoomSize - count, BotsSeenBy(first));
            Assert.Equal(RoomSize, first.Client.CurrentRoom!.PlayerCount);
        }

        Assert.Equal(1, net.Server.RoomCount);
        // Still the first three launches: a bot that made way for a player was not replaced.
        Assert.Equal(RoomSize - 1, bots.Launched);
    }

    [Fact]
    public void A_bot_that_leaves_by_itself_is_replaced_after_the_pause_and_bots_never_outstay_the_last_player()
    {
        var player = net.InRoom();
        net.RunUntil(() => BotsSeenBy(player) == 3, "the bots come", seconds: Wait + 1);

        // The bot drops out from its own side, so no newcomer has taken its seat and the refill
        // pause applies.
        bots.Clients[0].Client.Disconnect();
        net.RunUntil(() => BotsSeenBy(player) == 2, "the bot is gone", seconds: 1);
        net.RunFor(Refill - 0.2);
        Assert.Equal(2, BotsSeenBy(player));
        net.RunUntil(() => BotsSeenBy(player) == 3, "its seat is filled again", seconds: 1);
        // Three at first and one replacement.
        Assert.Equal(4, bots.Launched);

        player.Client.Disconnect();
        net.RunUntil(() => net.Server.RoomCount == 0, "the room empties once its player has gone", seconds: 1);
        Assert.Equal(0, net.Server.BotCount);
    }

    [Fact]
    public void Two_players_who_meet_get_no_bots()
    {
        net.InRoom();
        // The second player comes at 2.5 s, halfway through the wait, and the 10 s that follow
        // would be ample for bots to be launched.
        net.RunFor(Wait / 2);
        net.InRoom();
        net.RunFor(Wait * 2);
        Assert.Equal(0, bots.Launched);
    }

    [Fact]
    public void Only_the_server_marks_a_bot()
    {
        var player = net.InRoom();
        var other = net.InRoom();
        player.Client.SetPlayerProperty(RoomServer.BotProperty, true);
        net.RunFor(0.5);
        Assert.True(net.ServerLog.Contains("set the server's own bot mark"));
        // Looked up in the other player's copy of the room, which shows whether the server passed
        // the mark on.
        Assert.False(other.Client.CurrentRoom!.Players.Single(p => p.ActorNumber == player.Me.ActorNumber).CustomProperties.ContainsKey(RoomServer.BotProperty));
    }

    [Fact]
    public void A_bot_that_comes_too_late_is_turned_away_and_its_seat_was_offered_again()
    {
        bots.Hold = true;
        var player = net.InRoom();
        // Ends at about 8 s, after the second launch at 7 s but before that one would be given up
        // at 9 s, so both batches of tickets are queued when Hold is lifted.
        net.RunFor(Wait + 3);
        bots.Hold = false;
        net.RunUntil(() => BotsSeenBy(player) == 3, "the bots started again come", seconds: 1);

        // Started at 5 s, given up at 7 s and started afresh: the first three are refused.
        Assert.Equal(6, bots.Clients.Count);
        // Clients are added in ticket order, so the first three carry the expired tickets.
        Assert.All(bots.Clients.Take(3), b => Assert.Contains("no longer wanted", b.Client.DisconnectReason, StringComparison.Ordinal));
        Assert.All(bots.Clients.Skip(3), b => Assert.True(b.Client.InRoom));
    }

    /// <summary>
    /// Letter case, brackets, hyphens, spaces and repeats make no difference to a leading mark, and
    /// a digit may follow it directly. Words that merely start with or contain the letters are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("BOT Rex", "Rex")]
    [InlineData("bot-Rex", "Rex")]
    [InlineData("[BOT] Rex", "Rex")]
    [InlineData("BOTBOT", "")]
    [InlineData("Bot  Bot Rex", "Rex")]
    [InlineData("BOT2000", "2000")]
    [InlineData("Bottle", "Bottle")]
    [InlineData("Robot", "Robot")]
    [InlineData("Rex the BOT", "Rex the BOT")]
    public void A_players_name_loses_any_leading_BOT(string asked, string shown) => Assert.Equal(shown, BotNames.OfPlayer(asked));

    /// <summary>
    /// A player without the property counts as no bot. The client must be in a room.
    /// </summary>
    private static int BotsSeenBy(TestClient client) =>
        client.Client.CurrentRoom!.Players.Count(p => p.CustomProperties.GetValueOrDefault(RoomServer.BotProperty) is true);

    /// <summary>Bots as plain test clients: each connects with the ticket it was given and joins at random, as the game's do.</summary>
    private sealed class StandInBots : IBotLauncher
    {
        private readonly Queue<string> tickets = new();
        /// <summary>
        /// Clients already told to join; Add returns false for them, so repeated pumping asks once
        /// per bot.
        /// </summary>
        private readonly HashSet<TestClient> joining = [];

        public Loopback? Net { get; set; }

        /// <summary>While set, launched bots wait before they connect.</summary>
        public bool Hold { get; set; }

        /// <summary>
        /// Counts requests, including those still held back, whereas Clients holds the bots that
        /// were started.
        /// </summary>
        public int Launched { get; private set; }

        public List<TestClient> Clients { get; } = [];

        public void Launch(int port, string ticket)
        {
            Launched++;
            tickets.Enqueue(ticket);
        }

        public void Pump()
        {
            while (!Hold && tickets.TryDequeue(out var ticket))
            {
                var bot = Net!.AddClient();
                // The ticket travels at the front of the player name.
                bot.Client.Connect(Net.Settings with { PlayerName = ticket + " Rex" });
                Clients.Add(bot);
            }

            foreach (var bot in Clients)
            {
                if (bot.Client.IsConnectedAndReady && joining.Add(bot))
                    bot.Client.JoinRandomRoom();
            }
        }
    }
}
