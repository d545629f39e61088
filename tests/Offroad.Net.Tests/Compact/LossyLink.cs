namespace Offroad.Net.Tests.Compact;

/// <summary>One direction of a scripted network, in ticks: it loses, repeats and delays datagrams as its seed says.</summary>
internal sealed class LossyLink(int seed, double loss, double duplication, int maxDelay)
{
    private readonly Random random = new(seed);
    private readonly List<(int Due, byte[] Datagram)> inFlight = [];

    public void Send(byte[] datagram, int now)
    {
        if (random.NextDouble() < loss)
            return;
        Schedule(datagram, now);
        if (random.NextDouble() < duplication)
            Schedule(datagram, now);
    }

    /// <summary>What arrives by <paramref name="now"/>, shuffled so that datagrams due together come in any order.</summary>
    public List<byte[]> Deliver(int now)
    {
        var due = inFlight.Where(d => d.Due <= now).Select(d => d.Datagram).OrderBy(_ => random.Next()).ToList();
        inFlight.RemoveAll(d => d.Due <= now);
        return due;
    }

    private void Schedule(byte[] datagram, int now) => inFlight.Add((now + 1 + random.Next(maxDelay + 1), datagram));
}
