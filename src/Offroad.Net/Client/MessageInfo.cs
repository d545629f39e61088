namespace Offroad.Net;

/// <summary>
/// Who sent a stream update or call (stamped by the server), the server's clock in seconds when its owner sent
/// it, and the view it came through. <see cref="Lag"/> is how long a stream update has been under way since its
/// owner wrote it, as this client measures the round trips: a receiver extrapolates from then, not from arrival.
/// </summary>
public readonly record struct MessageInfo(NetPlayer? Sender, double Timestamp, NetworkView View)
{
    public double Lag { get; init; }
}
