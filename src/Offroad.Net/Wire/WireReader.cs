/*
 * Walks one message from front to back, with a single position that only Take moves. Composite
 * reads such as Value, Values and Properties are built from the primitive ones, so the bounds
 * check in Take covers them too. Callers must read fields in the order they were written and
 * finish with End, which catches leftover bytes. After a throw the position may stand partway
 * through a field, so the reader is of no further use.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Offroad.Net.Wire;

/// <summary>
/// Reads one message and throws <see cref="MalformedMessageException"/> on anything the protocol does not
/// allow, so a caller drops the whole message instead of acting on half of it.
/// </summary>
internal sealed class WireReader(ReadOnlyMemory<byte> data, WireLimits limits)
{
    /// <summary>
    /// The strict decoder throws on invalid bytes, where Encoding.UTF8 would quietly put
    /// replacement characters in their place.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private int position;

    public int Remaining => data.Length - position;

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var other => throw new MalformedMessageException($"bad bool {other}"),
    };

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Float()
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        // A NaN or infinite number would poison every receiver's physics.
        return float.IsFinite(value) ? value : throw new MalformedMessageException("number not finite");
    }

    public double Double()
    {
        var value = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        return double.IsFinite(value) ? value : throw new MalformedMessageException("number not finite");
    }

    public string String()
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        // The prefix counts bytes, not characters, and is held to the limit before any of the text
        // is taken or decoded.
        if (count > limits.MaxStringBytes)
            throw new MalformedMessageException($"string of {count} bytes, over {limits.MaxStringBytes}");
        try
        {
            return StrictUtf8.GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new MalformedMessageException("string not UTF-8");
        }
    }

    public string? OptionalString() => Bool() ? String() : null;

    /// <summary>
    /// C# evaluates arguments from left to right, so the components are read as X, Y, Z, the order
    /// WireWriter sends them.
    /// </summary>
    public Vector3 Vector3() => new(Float(), Float(), Float());

    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    /// <summary>
    /// A byte outside the enum still casts to ValueTag, and falls to the last arm to be refused.
    /// </summary>
    public object Value() => (ValueTag)Byte() switch
    {
        ValueTag.Int => Int(),
        ValueTag.Float => Float(),
        ValueTag.Bool => Bool(),
        ValueTag.String => String(),
        ValueTag.Vector3 => Vector3(),
        ValueTag.Quaternion => Quaternion(),
        var tag => throw new MalformedMessageException($"unknown type tag {(byte)tag}"),
    };

    public object[] Values()
    {
        var count = Byte();
        if (count > limits.MaxValues)
            throw new MalformedMessageException($"{count} values, over {limits.MaxValues}");
        // The count comes from one byte, so this array has at most 255 slots even before a value
        // is read.
        var values = new object[count];
        for (var i = 0; i < count; i++)
            values[i] = Value();
        return values;
    }

    public Dictionary<string, object> Properties()
    {
        var count = Byte();
        if (count > limits.MaxValues)
            throw new MalformedMessageException($"{count} properties, over {limits.MaxValues}");
        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        // The indexer lets a repeated key overwrite the earlier one, so the result can hold fewer
        // entries than the count.
        for (var i = 0; i < count; i++)
            properties[String()] = Value();
        return properties;
    }

    /// <summary>A message with bytes left over is not the message it claims to be.</summary>
    public void End()
    {
        if (Remaining != 0)
            throw new MalformedMessageException($"{Remaining} bytes past the end of the message");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
            throw new MalformedMessageException("message cut short");
        // This is a view into the message, not a copy.
        var span = data.Span.Slice(position, count);
        position += count;
        return span;
    }
}
