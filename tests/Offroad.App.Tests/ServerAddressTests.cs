/*
 * Checks how ServerAddress.Parse splits text into host and port.
 */
namespace Offroad.App.Tests;

public sealed class ServerAddressTests
{
    /// <summary>
    /// The last colon splits, so "::1:5055" gives "::1" and 5055. A null host in a row means Parse
    /// must return null.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:5055", "192.168.1.20", 5055)]
    [InlineData("arena.example:7000", "arena.example", 7000)]
    [InlineData("::1:5055", "::1", 5055)]
    [InlineData("host", null, 0)]
    [InlineData(":5055", null, 0)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:70000", null, 0)]
    [InlineData("host:-5", null, 0)]
    public void An_address_is_a_host_and_a_port_of_1_to_65535(string text, string? host, int port) =>
        Assert.Equal(host == null ? null : (host, port), ServerAddress.Parse(text));
}
