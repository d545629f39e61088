namespace Offroad.Net.Server;

/// <summary>A token bucket: a steady rate with room for a burst of twice that in one second.</summary>
internal sealed class RateGate(int perSecond)
{
    private readonly double capacity = perSecond * 2.0;
    private double tokens = perSecond * 2.0;
    private double last;

    public bool Allow(double now)
    {
        tokens = Math.Min(capacity, tokens + ((now - last) * perSecond));
        last = now;
        if (tokens < 1)
            return false;
        tokens -= 1;
        return true;
    }
}
