/*
 * Tells OnDisconnected's receivers why RoomClient's connection ended or never came about.
 */
namespace Offroad.Net;

public enum DisconnectCause
{
    ClientRequest,
    ServerUnreachable,
    Timeout,
    Rejected,
    ServerShutdown,
    Kicked,
}
