using System.Numerics;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net;

/// <summary>
/// One update of a view's state: the owner writes typed values in order, the others read them back in that
/// order. The client keeps one of each per run and reuses it, so writing and reading an update allocates nothing.
/// </summary>
public sealed class StateStream
{
    /// <summary>Values one update may hold.</summary>
    public const int Capacity = 32;

    private readonly StreamValue[] values = new StreamValue[Capacity];
    private int count;
    private int next;

    private StateStream(bool isWriting) => IsWriting = isWriting;

    public bool IsWriting { get; }

    public int Count => count;

    internal ReadOnlySpan<StreamValue> Values => values.AsSpan(0, count);

    public void SendNext(int value) => Add(StreamValue.Of(value));

    public void SendNext(float value) => Add(StreamValue.Of(value));

    public void SendNext(bool value) => Add(StreamValue.Of(value));

    public void SendNext(Vector3 value) => Add(StreamValue.Of(value));

    public void SendNext(Quaternion value) => Add(StreamValue.Of(value));

    /// <summary>Adds a value of a kind known only at run time: int, float, bool, Vector3 or Quaternion.</summary>
    public void SendNext(object value) => Add(StreamValue.From(value));

    /// <summary>The next value in the order written, boxed; null past the last. The typed reads allocate nothing.</summary>
    public object? ReceiveNext()
    {
        if (!TryTake(out var value))
            return null;
        return value.Kind switch
        {
            StreamKind.Int => value.AsInt,
            StreamKind.Float => value.AsFloat,
            StreamKind.Bool => value.AsBool,
            StreamKind.Vector3 => value.AsVector3,
            _ => value.AsQuaternion,
        };
    }

    /// <summary>Takes the next value when it is of this kind; false, taking it all the same, when it is not or none is left.</summary>
    public bool TryReceive(out float value)
    {
        var ok = Take(StreamKind.Float, out var taken);
        value = ok ? taken.AsFloat : 0;
        return ok;
    }

    public bool TryReceive(out int value)
    {
        var ok = Take(StreamKind.Int, out var taken);
        value = ok ? taken.AsInt : 0;
        return ok;
    }

    public bool TryReceive(out bool value)
    {
        var ok = Take(StreamKind.Bool, out var taken);
        value = ok && taken.AsBool;
        return ok;
    }

    public bool TryReceive(out Vector3 value)
    {
        var ok = Take(StreamKind.Vector3, out var taken);
        value = ok ? taken.AsVector3 : default;
        return ok;
    }

    public bool TryReceive(out Quaternion value)
    {
        var ok = Take(StreamKind.Quaternion, out var taken);
        value = ok ? taken.AsQuaternion : default;
        return ok;
    }

    /// <summary>An empty update to write; a test or tool may make one, the client reuses its own.</summary>
    public static StateStream ForWriting() => new(true);

    /// <summary>An update to read, holding the values given.</summary>
    public static StateStream ForReading(object[] received)
    {
        var stream = new StateStream(false);
        foreach (var value in received)
            stream.values[stream.count++] = StreamValue.From(value);
        return stream;
    }

    internal static StateStream ForReading() => new(false);

    /// <summary>Empties a writing stream for the next update.</summary>
    internal void Restart() => (count, next) = (0, 0);

    /// <summary>Fills a reading stream with an update as received.</summary>
    internal void Load(ReadOnlySpan<StreamValue> received)
    {
        received.CopyTo(values);
        (count, next) = (received.Length, 0);
    }

    private void Add(StreamValue value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("this stream is being read");
        if (count == Capacity)
            throw new InvalidOperationException($"an update holds at most {Capacity} values");
        values[count++] = value;
    }

    private bool TryTake(out StreamValue value)
    {
        if (IsWriting)
            throw new InvalidOperationException("this stream is being written");
        if (next >= count)
        {
            value = default;
            return false;
        }

        value = values[next++];
        return true;
    }

    private bool Take(StreamKind kind, out StreamValue value) => TryTake(out value) && value.Kind == kind;
}
