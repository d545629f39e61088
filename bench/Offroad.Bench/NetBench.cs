/*
 * Collects its rows from three runs in a fixed order: the fight, whose recorded tracks feed both
 * replays, then an in-process replay for the server's allocations, then a UDP replay for
 * bandwidth, CPU and memory. Apart from resident memory, each figure comes from the difference
 * between two readings around the measured stretch, so joining and settling stay out. The rows are
 * gathered in a list and returned together once all runs are over.
 */
using System.Globalization;
using Offroad.Bench.Net;

namespace Offroad.Bench;

/// <summary>
/// The arena's traffic, on a real fight: eight autopilots ram each other in the arena on the in-process network
/// while every owner's vehicle is recorded; then that fight is played back by four rooms of eight clients over
/// UDP against a dedicated server process. Bytes on the wire count the transport's and the UDP/IP headers.
/// </summary>
public static class NetBench
{
    private const int Players = 8;
    private const int Rooms = 4;
    private const double FightSeconds = 20;
    private const double ReplaySeconds = 15;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        List<VehicleUpdate>[] tracks;
        var rows = new List<(string, string)>();
        using (var fight = new RecordedFight(Players))
        {
            // Clients is a lazy query, so it is fixed in a list here; both snapshots then hold the
            // clients in the same order, which Sum relies on.
            var clients = fight.Clients.ToList();
            var before = clients.Select(Snapshot).ToList();
            var relayedBefore = fight.Server.UpdatesRelayed;
            var allocatedBefore = fight.ServerAllocated;
            tracks = fight.Record(FightSeconds);
            var after = clients.Select(Snapshot).ToList();
            var sent = Sum(after, before, c => c.StreamSent) / Sum(after, before, c => c.UpdatesSent);
            var relayed = Sum(after, before, c => c.StreamReceived) / Sum(after, before, c => c.UpdatesReceived);
            // Bytes of all clients to kbit/s for one: 2,000,000 bytes / 8 players * 8 bits / 20 s
            // / 1000 = 100.
            var down = Sum(after, before, c => c.WireReceived) / Players * 8 / FightSeconds / 1000;
            rows.Add(($"wire, fight of {Players} in-process: stream bytes per vehicle update sent", Format(sent)));
            rows.Add(($"wire, fight of {Players} in-process: stream bytes per vehicle update relayed", Format(relayed)));
            rows.Add(($"wire, fight of {Players} in-process: kbit/s down per client, all traffic and headers", Format(down)));
            rows.Add(($"wire, fight of {Players} in-process: server bytes allocated per relayed update, calls included", Format((fight.ServerAllocated - allocatedBefore) / (double)(fight.Server.UpdatesRelayed - relayedBefore))));
        }

        using (var streams = new ReplayRooms(Rooms, tracks, overUdp: false))
        {
            // Two seconds to settle after joining; the baselines are read only afterwards.
            streams.Play(2);
            var (serverAllocated, relayed) = (streams.ServerAllocated, streams.UpdatesRelayed);
            streams.Play(ReplaySeconds);
            rows.Add(($"wire, {Rooms} rooms of {Players} in-process: server bytes allocated per relayed update", Format((streams.ServerAllocated - serverAllocated) / (double)(streams.UpdatesRelayed - relayed))));
        }

        // Lives until Run returns, so the server process is still running when its CPU time and
        // memory are read below.
        using var replay = new ReplayRooms(Rooms, tracks, overUdp: true);
        replay.Play(2);
        var replayClients = replay.Clients.ToList();
        var start = replayClients.Select(Snapshot).ToList();
        var cpuBefore = replay.ServerCpu;
        var allocated = replay.ClientAllocated;
        replay.Play(ReplaySeconds);
        var end = replayClients.Select(Snapshot).ToList();
        // Both directions count, because the measured service calls handle sending and receiving
        // together.
        var updates = Sum(end, start, c => c.UpdatesSent + c.UpdatesReceived);
        rows.Add(($"wire, {Rooms} rooms of {Players} over UDP: kbit/s down per client, all traffic and headers", Format(Sum(end, start, c => c.WireReceived) / replayClients.Count * 8 / ReplaySeconds / 1000)));
        rows.Add(($"wire, {Rooms} rooms of {Players} over UDP: kbit/s up per client, all traffic and headers", Format(Sum(end, start, c => c.WireSent) / replayClients.Count * 8 / ReplaySeconds / 1000)));
        rows.Add(($"wire, {Rooms} rooms of {Players} over UDP: client bytes allocated per update sent or received", Format((replay.ClientAllocated - allocated) / updates)));
        // One core's time is the whole: 1.5 s of CPU in 15 s is 10 %, and several busy threads
        // could pass 100 %.
        rows.Add(($"wire, {Rooms} rooms of {Players} over UDP: server process CPU, share of one core", ((replay.ServerCpu - cpuBefore).TotalSeconds / ReplaySeconds).ToString("P1", CultureInfo.InvariantCulture)));
        rows.Add(($"wire, {Rooms} rooms of {Players} over UDP: server process resident memory, MB", Format(replay.ServerResidentBytes / 1e6)));
        return rows;
    }

    /// <summary>
    /// Copies the client's running counters into a value, so the earlier snapshot keeps its numbers
    /// while the client plays on.
    /// </summary>
    private static Counts Snapshot(Offroad.Net.RoomClient client) =>
        new(client.StreamBytesSent, client.StreamBytesReceived, client.UpdatesSent, client.UpdatesReceived, client.Counters.WireBytesSent, client.Counters.WireBytesReceived);

    /// <summary>
    /// Pairs the snapshots by position and adds up the growth: clients going from 100 to 150 and
    /// from 200 to 260 give 110. The result is a double, so dividing one sum by another keeps its
    /// fraction.
    /// </summary>
    private static double Sum(List<Counts> after, List<Counts> before, Func<Counts, long> figure) =>
        after.Zip(before).Sum(pair => (double)(figure(pair.First) - figure(pair.Second)));

    private static string Format(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private readonly record struct Counts(long StreamSent, long StreamReceived, long UpdatesSent, long UpdatesReceived, long WireSent, long WireReceived);
}
