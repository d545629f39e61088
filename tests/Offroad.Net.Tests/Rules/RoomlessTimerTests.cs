using Offroad.Net.Server;

namespace Offroad.Net.Tests.Rules;

public sealed class RoomlessTimerTests
{
    [Fact]
    public void A_connection_in_no_room_past_the_limit_is_named_once()
    {
        var timer = new RoomlessTimer(limitSeconds: 30);
        timer.OutOfRoom(1, now: 0);
        timer.OutOfRoom(2, now: 10);

        Assert.Equal([], Overdue(timer, 30));
        Assert.Equal([1], Overdue(timer, 30.5));
        Assert.Equal([], Overdue(timer, 31));
        Assert.Equal([2], Overdue(timer, 41));
    }

    [Fact]
    public void Joining_a_room_stops_the_clock_and_leaving_one_starts_it_afresh()
    {
        var timer = new RoomlessTimer(limitSeconds: 30);
        timer.OutOfRoom(7, now: 0);
        timer.Forget(7);
        Assert.Equal([], Overdue(timer, 500));

        timer.OutOfRoom(7, now: 500);
        Assert.Equal([], Overdue(timer, 529));
        Assert.Equal([7], Overdue(timer, 531));
    }

    [Fact]
    public void Adds_to_what_the_caller_holds_and_forgets_only_what_it_added()
    {
        var timer = new RoomlessTimer(limitSeconds: 30);
        timer.OutOfRoom(3, now: 0);
        var into = new List<int> { 3 };
        timer.TakeOverdue(10, into);
        Assert.Equal([3], into);

        Assert.Equal([3], Overdue(timer, 31));
    }

    private static List<int> Overdue(RoomlessTimer timer, double now)
    {
        var into = new List<int>();
        timer.TakeOverdue(now, into);
        return into;
    }
}
