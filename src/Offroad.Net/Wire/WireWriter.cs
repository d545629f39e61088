/*
 * Appends fields to a growing buffer, each method returning the writer so that calls chain. Every
 * byte goes in through Take, which makes room and advances Length; the typed methods fill the span
 * it hands out. The order of calls is the wire format, and WireReader must read in that same
 * order. A call that throws does not take back bytes written before it, so a message that failed
 * partway should be dropped.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Offroad.Net.Wire;

/// <summary>Builds one message: little-endian numbers, length-prefixed UTF-8 strings, tagged values.</summary>
internal sealed class WireWriter
{
    private byte[] buffer = new byte[64];

    public WireWriter(MessageKind kind) => Byte((byte)kind);

    /// <summary>
    /// Starts with no kind byte, as Handshake does, whose first field is its magic number.
    /// </summary>
    public WireWriter()
    {
    }

    public int Length { get; private set; }

    /// <summary>
    /// Covers only the written part of the current buffer. A later write may move to a larger
    /// array, so take the span after the last write; ToArray gives an independent copy.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);

    public byte[] ToArray() => Span.ToArray();

    public WireWriter Byte(byte value)
    {
        Take(1)[0] = value;
        return this;
    }

    public WireWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public WireWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
        return this;
    }

    public WireWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
        return this;
    }

    public WireWriter Double(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);
        return this;
    }

    public WireWriter String(string value)
    {
        // The length is needed before the text, and in bytes: "é" is one character but gives a
        // prefix of 2. The two-byte prefix caps a string at 65535 bytes, though a reader's
        // MaxStringBytes may be lower.
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
            throw new ArgumentException("string too long for the wire", nameof(value));
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)count);
        Encoding.UTF8.GetBytes(value, Take(count));
        return this;
    }

    /// <summary>
    /// Null is a lone false byte, so it stays distinct from an empty string, which is true followed
    /// by a zero length.
    /// </summary>
    public WireWriter OptionalString(string? value) => value == null ? Bool(false) : Bool(true).String(value);

    public WireWriter Vector3(Vector3 value) => Float(value.X).Float(value.Y).Float(value.Z);

    public WireWriter Quaternion(Quaternion value) => Float(value.X).Float(value.Y).Float(value.Z).Float(value.W);

    /// <summary>Writes a tagged value; only the types the service carries are accepted.</summary>
    public WireWriter Value(object value)
    {
        // The match is on the exact boxed type: a long or a byte is refused, not converted, and
        // null matches no case and lands in default.
        switch (value)
        {
            case int i:
                return Byte((byte)ValueTag.Int).Int(i);
            case float f:
                return Byte((byte)ValueTag.Float).Float(f);
            case bool b:
                return Byte((byte)ValueTag.Bool).Bool(b);
            case string s:
                return Byte((byte)ValueTag.String).String(s);
            case Vector3 v:
                return Byte((byte)ValueTag.Vector3).Vector3(v);
            case Quaternion q:
                return Byte((byte)ValueTag.Quaternion).Quaternion(q);
            default:
                throw new ArgumentException($"the service carries int, float, bool, string, Vector3 and Quaternion, not {value?.GetType().Name ?? "null"}", nameof(value));
        }
    }

    public WireWriter Values(IReadOnlyList<object> values)
    {
        // The count travels as one byte; without this check 256 would be cast to 0 and the values
        // after it misread.
        if (values.Count > byte.MaxValue)
            throw new ArgumentException("at most 255 values go in one message", nameof(values));
        Byte((byte)values.Count);
        foreach (var value in values)
            Value(value);
        return this;
    }

    public WireWriter Properties(IReadOnlyDictionary<string, object> properties)
    {
        if (properties.Count > byte.MaxValue)
            throw new ArgumentException("at most 255 properties go in one message", nameof(properties));
        Byte((byte)properties.Count);
        // Keys go untagged because they are strings in every entry; only the value carries a tag.
        foreach (var (key, value) in properties)
            String(key).Value(value);
        return this;
    }

    public WireWriter Bytes(ReadOnlySpan<byte> bytes)
    {
        // No length goes in front, so the reading side must know by other means where these bytes
        // end.
        bytes.CopyTo(Take(bytes.Length));
        return this;
    }

    /// <summary>Checks a value can go on the wire before it is stored anywhere.</summary>
    public static void CheckValue(object value) => new WireWriter().Value(value);

    private Span<byte> Take(int count)
    {
        // Doubling keeps repeated small writes cheap, and the exact need wins when it is larger.
        // With 60 of 64 bytes used, 10 more grow the buffer to 128, while 100 more grow it to 160.
        // Array.Resize copies the bytes already written.
        if (Length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
