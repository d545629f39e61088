namespace Offroad.Net.Transport;

/// <summary>How a message travels: reliable and ordered, or a datagram that may be lost, repeated or overtaken.</summary>
public enum Channel : byte
{
    Reliable,
    Unreliable,
}
