using System.Numerics;

namespace Offroad.Net.Wire.Compact;

/// <summary>
/// One typed value of a view's state stream, held without boxing. Streams carry no strings: an update is
/// numbers, bools, vectors and rotations only, so its layout is a list of kinds and its size stays bounded.
/// Text goes in properties or calls.
/// </summary>
public readonly struct StreamValue
{
    private readonly int integer;
    private readonly Vector4 data;

    private StreamValue(StreamKind kind, int integer, Vector4 data)
    {
        Kind = kind;
        this.integer = integer;
        this.data = data;
    }

    public StreamKind Kind { get; }

    public int AsInt => Kind == StreamKind.Int ? integer : throw WrongKind(StreamKind.Int);

    public float AsFloat => Kind == StreamKind.Float ? data.X : throw WrongKind(StreamKind.Float);

    public bool AsBool => Kind == StreamKind.Bool ? integer != 0 : throw WrongKind(StreamKind.Bool);

    public Vector3 AsVector3 => Kind == StreamKind.Vector3 ? new Vector3(data.X, data.Y, data.Z) : throw WrongKind(StreamKind.Vector3);

    public Quaternion AsQuaternion => Kind == StreamKind.Quaternion ? new Quaternion(data.X, data.Y, data.Z, data.W) : throw WrongKind(StreamKind.Quaternion);

    /// <summary>The components as stored, whatever the kind: the quantiser reads them without a switch per kind.</summary>
    internal Vector4 Components => data;

    public static StreamValue Of(int value) => new(StreamKind.Int, value, default);

    public static StreamValue Of(float value) => new(StreamKind.Float, 0, new Vector4(value, 0, 0, 0));

    public static StreamValue Of(bool value) => new(StreamKind.Bool, value ? 1 : 0, default);

    public static StreamValue Of(Vector3 value) => new(StreamKind.Vector3, 0, new Vector4(value, 0));

    public static StreamValue Of(Quaternion value) => new(StreamKind.Quaternion, 0, new Vector4(value.X, value.Y, value.Z, value.W));

    /// <summary>A value from the boxed form observers write today; a string is refused here, before any layout holds it.</summary>
    public static StreamValue From(object value) => value switch
    {
        int i => Of(i),
        float f => Of(f),
        bool b => Of(b),
        Vector3 v => Of(v),
        Quaternion q => Of(q),
        string => throw new ArgumentException("state streams carry no strings: send text as a property or a call", nameof(value)),
        _ => throw new ArgumentException($"state streams carry int, float, bool, Vector3 and Quaternion, not {value?.GetType().Name ?? "null"}", nameof(value)),
    };

    public override string ToString() => Kind switch
    {
        StreamKind.Int => $"Int {integer}",
        StreamKind.Bool => $"Bool {integer != 0}",
        StreamKind.Float => $"Float {data.X}",
        StreamKind.Vector3 => $"Vector3 {AsVector3}",
        StreamKind.Quaternion => $"Quaternion {AsQuaternion}",
        _ => "empty",
    };

    private InvalidOperationException WrongKind(StreamKind asked) => new($"a {Kind} value read as {asked}");
}
