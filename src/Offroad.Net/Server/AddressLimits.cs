using System.Net;
using System.Net.Sockets;

namespace Offroad.Net.Server;

/// <summary>
/// Live connections per remote machine, so one process cannot take every seat of the server. A machine is
/// its IPv4 address, or its IPv6 /64: one home or host is handed a whole /64 and could walk through it.
/// </summary>
internal sealed class AddressLimits(int perAddress)
{
    private readonly Dictionary<UInt128, int> live = [];

    /// <summary>Counts one more connection from <paramref name="address"/>; false, counting nothing, when it already holds its share.</summary>
    public bool TryAdd(IPAddress address)
    {
        // The server's own machine: the game's windows, its bots and the operator's tools all come from here.
        if (IPAddress.IsLoopback(address))
            return true;
        var machine = MachineOf(address);
        var held = live.GetValueOrDefault(machine);
        if (held >= perAddress)
            return false;
        live[machine] = held + 1;
        return true;
    }

    public void Clear() => live.Clear();

    public void Remove(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
            return;
        var machine = MachineOf(address);
        if (!live.TryGetValue(machine, out var held))
            return;
        if (held <= 1)
            live.Remove(machine);
        else
            live[machine] = held - 1;
    }

    private static UInt128 MachineOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out var written);
        if (address.AddressFamily == AddressFamily.InterNetwork)
            return BitConverter.ToUInt32(bytes[..written]);
        // The top bit set keeps a /64 apart from every IPv4 address.
        return ((UInt128)BitConverter.ToUInt64(bytes[..8]) << 64) | ((UInt128)1 << 63);
    }
}
