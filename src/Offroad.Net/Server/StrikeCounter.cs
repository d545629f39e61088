namespace Offroad.Net.Server;

/// <summary>Counts a client's dropped messages in a window, so one bad packet is forgiven and a stream of them is not.</summary>
internal sealed class StrikeCounter(int limit, double windowSeconds)
{
    private double windowStart = double.NegativeInfinity;
    private int count;

    /// <summary>Adds a strike; true when the client has now gone over the limit.</summary>
    public bool Add(double now)
    {
        if (now - windowStart > windowSeconds)
        {
            windowStart = now;
            count = 0;
        }

        count++;
        return count > limit;
    }
}
