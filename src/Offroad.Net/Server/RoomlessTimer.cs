namespace Offroad.Net.Server;

/// <summary>
/// Since when each connection has been in no room, so the server can let go of those that hold a
/// connection without playing. Time is the server's clock, passed in.
/// </summary>
internal sealed class RoomlessTimer(double limitSeconds)
{
    private readonly Dictionary<int, double> since = [];

    /// <summary>The connection is in no room from <paramref name="now"/>: just connected, or just left a room.</summary>
    public void OutOfRoom(int connection, double now) => since[connection] = now;

    /// <summary>The connection joined a room or is gone.</summary>
    public void Forget(int connection) => since.Remove(connection);

    public void Clear() => since.Clear();

    /// <summary>Adds to <paramref name="into"/> every connection in no room for longer than the limit; it is not counted again until told.</summary>
    public void TakeOverdue(double now, List<int> into)
    {
        var first = into.Count;
        foreach (var (connection, from) in since)
        {
            if (now - from > limitSeconds)
                into.Add(connection);
        }

        for (var i = first; i < into.Count; i++)
            since.Remove(into[i]);
    }
}
