using System.Net;
using Offroad.Net.Server;

namespace Offroad.Net.Tests.Rules;

public sealed class AddressLimitsTests
{
    [Fact]
    public void A_machine_holds_at_most_its_share_and_gets_a_seat_back_when_one_goes()
    {
        var limits = new AddressLimits(perAddress: 4);
        var crowd = IPAddress.Parse("203.0.113.7");

        Assert.Equal([true, true, true, true, false], Enumerable.Range(0, 5).Select(_ => limits.TryAdd(crowd)));
        Assert.True(limits.TryAdd(IPAddress.Parse("203.0.113.8")));
        limits.Remove(crowd);
        Assert.True(limits.TryAdd(crowd));
        Assert.False(limits.TryAdd(crowd));
    }

    [Theory]
    [InlineData("203.0.113.7", "::ffff:203.0.113.7", true)]
    [InlineData("2001:db8:0:5::1", "2001:db8:0:5:ffff::2", true)]
    [InlineData("2001:db8:0:5::1", "2001:db8:0:6::1", false)]
    [InlineData("0.0.0.1", "::1", false)]
    public void Addresses_of_one_machine_share_a_count(string first, string second, bool shared)
    {
        var limits = new AddressLimits(perAddress: 1);

        Assert.True(limits.TryAdd(IPAddress.Parse(first)));
        Assert.Equal(!shared, limits.TryAdd(IPAddress.Parse(second)));
    }

    [Fact]
    public void Removing_more_than_was_added_gives_no_extra_seats()
    {
        var limits = new AddressLimits(perAddress: 2);
        var address = IPAddress.Parse("198.51.100.1");
        limits.TryAdd(address);
        limits.Remove(address);
        limits.Remove(address);
        limits.Remove(address);

        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(_ => limits.TryAdd(address)));
    }
}
