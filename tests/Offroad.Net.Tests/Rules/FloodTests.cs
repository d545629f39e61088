using Offroad.Net.Server;

namespace Offroad.Net.Tests.Rules;

/// <summary>The rate gate and the strike counter, driven by the server clock's values alone.</summary>
public sealed class FloodTests
{
    private static readonly ServerSettings Settings = ServiceDefaults.Server(0);

    [Fact]
    public void An_honest_sender_at_the_games_rate_is_never_cut_off()
    {
        // 20 state updates a second plus a call and a property now and then, arriving with jitter, and every
        // 20 s a second of nothing then all of it at once, for ten minutes of a server clock not started at 0.
        var gate = new RateGate(Settings.MaxMessagesPerSecond);
        var cut = new List<double>();
        for (var tick = 0; tick < 20 * 600; tick++)
        {
            var sent = tick * 0.05;
            var stallEnd = (Math.Floor(sent / 20) * 20) + 1;
            var now = 5000 + Math.Max(sent + (tick * 7 % 5 * 0.01), stallEnd);
            var messages = 1 + (tick % 13 == 0 ? 1 : 0) + (tick % 97 == 0 ? 1 : 0);
            for (var m = 0; m < messages; m++)
            {
                if (!gate.Allow(now))
                    cut.Add(now);
            }
        }

        Assert.Empty(cut);
    }

    [Fact]
    public void A_burst_above_the_cap_is_cut_and_the_rate_refills()
    {
        var perSecond = Settings.MaxMessagesPerSecond;
        var gate = new RateGate(perSecond);

        Assert.Equal(2 * perSecond, Enumerable.Range(0, 5 * perSecond).Count(_ => gate.Allow(100)));
        Assert.Equal(perSecond, Enumerable.Range(0, 5 * perSecond).Count(_ => gate.Allow(101)));
    }

    [Fact]
    public void A_sender_at_twice_the_rate_gets_the_rate_and_no_more()
    {
        var perSecond = Settings.MaxMessagesPerSecond;
        var gate = new RateGate(perSecond);
        var allowed = Enumerable.Range(1, 2 * perSecond * 10).Count(i => gate.Allow(100 + (i / (2.0 * perSecond))));

        Assert.InRange(allowed, (perSecond * 10) + (2 * perSecond) - 2, (perSecond * 10) + (2 * perSecond));
    }

    [Theory]
    [InlineData(1.0, 600, false)]
    [InlineData(0.6, 600, false)]
    [InlineData(0.1, 21, true)]
    [InlineData(0.1, 20, false)]
    [InlineData(0.0, 21, true)]
    public void Strikes_spread_out_are_forgiven_and_a_stream_is_not(double apart, int strikes, bool disconnected)
    {
        var counter = new StrikeCounter(Settings.MaxStrikes, Settings.StrikeWindowSeconds);

        Assert.Equal(disconnected, Enumerable.Range(0, strikes).Select(i => counter.Add(3000 + (i * apart))).Any(over => over));
    }

    [Fact]
    public void A_full_window_is_forgiven_once_it_has_passed()
    {
        var counter = new StrikeCounter(Settings.MaxStrikes, Settings.StrikeWindowSeconds);
        var first = Enumerable.Range(0, Settings.MaxStrikes).Select(_ => counter.Add(10)).Any(over => over);
        var later = Enumerable.Range(0, Settings.MaxStrikes).Select(_ => counter.Add(10 + Settings.StrikeWindowSeconds + 0.1)).Any(over => over);

        Assert.False(first || later);
    }
}
