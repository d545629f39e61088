using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>One update of a view's state: the owner writes typed values in order, the others read them back in that order.</summary>
public sealed class StateStream
{
    private readonly List<object> values;
    private int next;

    private StateStream(bool isWriting, List<object> values)
    {
        IsWriting = isWriting;
        this.values = values;
    }

    public bool IsWriting { get; }

    public int Count => values.Count;

    internal IReadOnlyList<object> Values => values;

    /// <summary>Adds a value: int, float, bool, string, Vector3 or Quaternion.</summary>
    public void SendNext(object value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("this stream is being read");
        WireWriter.CheckValue(value);
        values.Add(value);
    }

    /// <summary>The next value in the order written; null past the last.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
            throw new InvalidOperationException("this stream is being written");
        return next < values.Count ? values[next++] : null;
    }

    /// <summary>An empty update to write; the client makes one per send, a test or tool may too.</summary>
    public static StateStream ForWriting() => new(true, []);

    /// <summary>An update to read, holding the values received.</summary>
    public static StateStream ForReading(object[] received) => new(false, [.. received]);
}
