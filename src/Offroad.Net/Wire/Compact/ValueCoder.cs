/*
 * Turns one value's quantised steps into bits and back, either whole or against a baseline, and
 * keeps no state of its own. SnapshotSender picks the form for a whole update, then calls in once
 * per value. The full and delta readers take fields in exactly the order their writers put them,
 * since nothing in the bits names a field; the kind must be known from the layout. Both delta
 * methods fall back on the full form when a rotation's first step changes.
 */
namespace Offroad.Net.Wire.Compact;

/// <summary>
/// The bits of one quantised value: in full, or as the change from a baseline both ends hold, where an
/// unchanged value is a single bit. Reading checks every number against what a writer can produce.
/// </summary>
internal static class ValueCoder
{
    public static void WriteFull(ref BitWriter writer, StreamKind kind, ReadOnlySpan<int> steps)
    {
        switch (kind)
        {
            case StreamKind.Bool:
                writer.WriteBool(steps[0] != 0);
                return;
            case StreamKind.Quaternion:
                // The first step fits two bits, 0 to 3. The other three run from -RotationSteps to
                // RotationSteps, so adding RotationSteps makes them non-negative for a fixed-width
                // field: -RotationSteps goes out as 0.
                writer.Write((uint)steps[0], 2);
                for (var i = 1; i < 4; i++)
                    writer.Write((uint)(steps[i] + Quantiser.RotationSteps), Quantiser.RotationBits);
                return;
            default:
                for (var i = 0; i < Quantiser.WidthOf(kind); i++)
                    writer.WriteVarInt(steps[i]);
                return;
        }
    }

    public static void WriteDelta(ref BitWriter writer, StreamKind kind, ReadOnlySpan<int> steps, ReadOnlySpan<int> baseline)
    {
        // A bool is a bit either way.
        if (kind == StreamKind.Bool)
        {
            writer.WriteBool(steps[0] != 0);
            return;
        }
        var width = Quantiser.WidthOf(kind);
        var changed = !steps[..width].SequenceEqual(baseline[..width]);
        writer.WriteBool(changed);
        if (!changed)
            return;
        var first = 0;
        if (kind == StreamKind.Quaternion)
        {
            // When the largest axis moves the components mean something else: send the rotation whole.
            var sameAxis = steps[0] == baseline[0];
            writer.WriteBool(sameAxis);
            if (!sameAxis)
            {
                WriteFull(ref writer, kind, steps);
                return;
            }
            first = 1;
        }
        // The difference may wrap, and the reader's unchecked addition wraps it back. From
        // int.MinValue to int.MaxValue it is -1, and int.MinValue plus -1 gives int.MaxValue
        // again.
        for (var i = first; i < width; i++)
            writer.WriteVarInt(unchecked(steps[i] - baseline[i]));
    }

    public static void ReadFull(ref BitReader reader, StreamKind kind, Span<int> steps)
    {
        switch (kind)
        {
            case StreamKind.Bool:
                steps[0] = reader.ReadBool() ? 1 : 0;
                return;
            case StreamKind.Quaternion:
                steps[0] = (int)reader.Read(2);
                for (var i = 1; i < 4; i++)
                    steps[i] = RotationComponent((int)reader.Read(Quantiser.RotationBits) - Quantiser.RotationSteps);
                return;
            // An Int may be any 32-bit number, so it skips the range check that Float and Vector3
            // steps get below.
            case StreamKind.Int:
                steps[0] = reader.ReadVarInt();
                return;
            default:
                for (var i = 0; i < Quantiser.WidthOf(kind); i++)
                    steps[i] = Scalar(reader.ReadVarInt());
                return;
        }
    }

    public static void ReadDelta(ref BitReader reader, StreamKind kind, ReadOnlySpan<int> baseline, Span<int> steps)
    {
        if (kind == StreamKind.Bool)
        {
            steps[0] = reader.ReadBool() ? 1 : 0;
            return;
        }
        var width = Quantiser.WidthOf(kind);
        // Copying first means an unchanged value is complete when the next bit is 0, and a
        // rotation on the same axis already has its first step.
        baseline[..width].CopyTo(steps);
        if (!reader.ReadBool())
            return;
        if (kind == StreamKind.Quaternion)
        {
            if (!reader.ReadBool())
            {
                ReadFull(ref reader, kind, steps);
                return;
            }
            for (var i = 1; i < 4; i++)
                steps[i] = RotationComponent(unchecked(baseline[i] + reader.ReadVarInt()));
            return;
        }
        for (var i = 0; i < width; i++)
        {
            // The sum is checked, not the difference: a small change can still carry a baseline
            // near the limit past MaxSteps.
            var value = unchecked(baseline[i] + reader.ReadVarInt());
            steps[i] = kind == StreamKind.Int ? value : Scalar(value);
        }
    }

    /// <summary>
    /// Widening to long matters for int.MinValue, whose Math.Abs as an int throws OverflowException
    /// instead of the malformed-message error.
    /// </summary>
    private static int Scalar(int steps) => Math.Abs((long)steps) <= Quantiser.MaxSteps
        ? steps
        : throw new MalformedMessageException($"a number of {steps} steps, past {Quantiser.MaxSteps}");

    private static int RotationComponent(int steps) => Math.Abs((long)steps) <= Quantiser.RotationSteps
        ? steps
        : throw new MalformedMessageException($"a rotation component of {steps} steps, past {Quantiser.RotationSteps}");
}
