namespace Offroad.Net;

/// <summary>Who runs a remote call: every device of the room, or all but the caller's.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
}
