namespace Offroad.Net.Transport;

/// <summary>Why a transport connection ended, as far as the transport can tell.</summary>
public enum TransportDisconnect
{
    /// <summary>This side asked for it.</summary>
    Requested,

    /// <summary>The other side said goodbye; a reason may come with it.</summary>
    ClosedByRemote,

    /// <summary>The other side turned the connection request away; a reason may come with it.</summary>
    Rejected,

    /// <summary>Nothing heard for too long.</summary>
    Timeout,

    /// <summary>The other side could not be reached at all.</summary>
    Unreachable,
}
