using System.Buffers;
using System.Net;

namespace Offroad.Net.Transport.InProcess;

/// <summary>
/// A network inside one process for tests: servers listen on numbered ports, clients connect to them, and
/// every message waits in flight until the network's clock, moved only by <see cref="Advance"/>, passes its
/// arrival. Loss, repeats and delays come from one seeded random, so a run is the same for a seed.
/// </summary>
public sealed class InProcessNetwork(LinkConditions conditions, int seed = 1)
{
    /// <summary>How long a connection attempt waits for a server that is not there.</summary>
    public const double ConnectTimeout = 5;

    private readonly Random random = new(seed);
    private readonly Dictionary<int, InProcessServerTransport> servers = [];
    private int nextPort = 40000;
    private int nextEndpoint = 1;
    private long order;

    public InProcessNetwork()
        : this(LinkConditions.Perfect)
    {
    }

    public LinkConditions Conditions { get; set; } = conditions;

    /// <summary>Seconds since the network was made.</summary>
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;

    internal int Listen(InProcessServerTransport server, int port)
    {
        if (port == 0)
        {
            while (servers.ContainsKey(nextPort))
                nextPort++;
            port = nextPort++;
        }

        if (!servers.TryAdd(port, server))
            throw new InvalidOperationException($"cannot listen on port {port}: it is taken");
        return port;
    }

    internal void StopListening(int port) => servers.Remove(port);

    internal InProcessServerTransport? ServerAt(int port) => servers.GetValueOrDefault(port);

    private readonly Dictionary<int, Inbox> inboxes = [];

    /// <summary>A new endpoint's number and the inbox others send it.</summary>
    internal int NewEndpoint(Inbox inbox)
    {
        var endpoint = nextEndpoint++;
        inboxes[endpoint] = inbox;
        return endpoint;
    }

    internal Inbox? InboxOf(int endpoint) => inboxes.GetValueOrDefault(endpoint);

    private readonly Dictionary<int, InProcessClientTransport> clients = [];

    internal void Register(InProcessClientTransport client) => clients[client.Endpoint] = client;

    internal InProcessClientTransport? ClientAt(int endpoint) => clients.GetValueOrDefault(endpoint);

    /// <summary>
    /// A private address of its own per client, or one shared by every client of an address group, so limits by
    /// machine can be tested; its endpoint number is its port.
    /// </summary>
    internal static IPEndPoint AddressOf(int endpoint, int? addressGroup) =>
        addressGroup is { } group
            ? new(new IPAddress([10, 2, (byte)(group >> 8), (byte)group]), endpoint)
            : new(new IPAddress([10, 1, (byte)(endpoint >> 8), (byte)endpoint]), endpoint);

    /// <summary>Puts a message in flight to <paramref name="inbox"/>, with the delays and losses its channel allows.</summary>
    internal void Send(Inbox inbox, Flight kind, int from, ReadOnlySpan<byte> message, Channel channel)
    {
        var delay = Conditions.Latency + (random.NextDouble() * Conditions.Jitter);
        if (channel == Channel.Reliable)
        {
            // Reliable traffic keeps its order: never earlier than what went before it on that inbox.
            inbox.Add(new Packet(Math.Max(Now + delay, inbox.LastReliableArrival), order++, kind, from, channel, Copy(message)), reliable: true);
            return;
        }

        if (random.NextDouble() < Conditions.Loss)
            return;
        inbox.Add(new Packet(Now + delay, order++, kind, from, channel, Copy(message)), reliable: false);
        if (random.NextDouble() < Conditions.Duplication)
            inbox.Add(new Packet(Now + delay + (random.NextDouble() * Conditions.Jitter), order++, kind, from, channel, Copy(message)), reliable: false);
    }

    private static Buffer Copy(ReadOnlySpan<byte> message)
    {
        var array = ArrayPool<byte>.Shared.Rent(Math.Max(1, message.Length));
        message.CopyTo(array);
        return new Buffer(array, message.Length);
    }
}

internal enum Flight : byte
{
    Message,
    ConnectRequest,
    Accepted,
    Rejected,
    Closed,
    Unreachable,
}

internal readonly record struct Buffer(byte[] Array, int Length)
{
    public ReadOnlySpan<byte> Span => Array == null ? default : Array.AsSpan(0, Length);

    public void Return()
    {
        if (Array != null)
            ArrayPool<byte>.Shared.Return(Array);
    }
}

internal readonly record struct Packet(double Arrival, long Order, Flight Kind, int From, Channel Channel, Buffer Data);

/// <summary>What is in flight to one endpoint, kept in order of arrival.</summary>
internal sealed class Inbox
{
    private readonly List<Packet> packets = [];

    public double LastReliableArrival { get; private set; }

    public void Add(Packet packet, bool reliable)
    {
        if (reliable)
            LastReliableArrival = packet.Arrival;
        var at = packets.Count;
        while (at > 0 && Later(packets[at - 1], packet))
            at--;
        packets.Insert(at, packet);
    }

    /// <summary>The next packet due by <paramref name="now"/>; the caller returns its buffer.</summary>
    public bool TryTake(double now, out Packet packet)
    {
        if (packets.Count == 0 || packets[0].Arrival > now)
        {
            packet = default;
            return false;
        }

        packet = packets[0];
        packets.RemoveAt(0);
        return true;
    }

    public void Clear()
    {
        foreach (var packet in packets)
            packet.Data.Return();
        packets.Clear();
    }

    private static bool Later(in Packet a, in Packet b) => a.Arrival > b.Arrival || (a.Arrival == b.Arrival && a.Order > b.Order);
}
