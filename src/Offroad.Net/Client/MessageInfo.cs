namespace Offroad.Net;

/// <summary>Who sent a stream update or call (stamped by the server), the server's clock in seconds, and the view it came through.</summary>
public readonly record struct MessageInfo(NetPlayer? Sender, double Timestamp, NetworkView View);
