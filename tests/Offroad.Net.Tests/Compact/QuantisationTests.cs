/*
 * Sends stream values through the snapshot encoding and compares what comes out with what went in.
 * An owner's Send makes a datagram, a watcher's Read decodes it, and handing watcher.Send to
 * owner.Read returns the ack. That last step matters, because only an acknowledged datagram can
 * serve as the baseline of a delta. The refusal test uses SnapshotSender directly instead, so that
 * it can watch the number of bits written.
 */
using System.Numerics;
using Offroad.Net.Wire.Compact;
using Xunit.Abstractions;

namespace Offroad.Net.Tests.Compact;

/// <summary>Every kind through a link and back, in full and as deltas of any size, within the promised error.</summary>
public sealed class QuantisationTests(ITestOutputHelper output)
{
    private const int ViewId = 1001;

    [Fact]
    public void Every_kind_comes_back_within_its_bounds_in_full_and_as_deltas()
    {
        var random = new Random(11);
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var worstDegrees = 0.0;
        for (var tick = 0; tick < 2000; tick++)
        {
            // Kept apart from the array because its angle error is measured again below; it
            // travels as value 1.
            var rotation = Bounds.RandomRotation(random);
            // New values every tick make the deltas arbitrarily large. Integers are small on every
            // third tick and otherwise span the whole int range, so the difference between two
            // neighbours can itself exceed an int.
            StreamValue[] sent =
            [
                StreamValue.Of(new Vector3(Uniform(random, 2000), Uniform(random, 2000), Uniform(random, 2000))),
                StreamValue.Of(rotation),
                StreamValue.Of(Uniform(random, 1)),
                StreamValue.Of((float)(random.NextDouble() * 100)),
                StreamValue.Of(tick % 3 == 0 ? random.Next(-5, 5) : (int)random.NextInt64(int.MinValue, 1L + int.MaxValue)),
                StreamValue.Of(random.Next(2) == 0),
            ];
            var received = watcher.Read(owner.Send((ViewId, sent))).Of(ViewId);
            // Without this ack the owner would have no baseline and the deltas would go untested.
            owner.Read(watcher.Send());

            Assert.Equal(UpdateStatus.Fresh, received.Update.Status);
            for (var i = 0; i < sent.Length; i++)
                Bounds.AssertClose(sent[i], received.Values[i], $"tick {tick}, value {i}");
            worstDegrees = Math.Max(worstDegrees, Bounds.AngleDegrees(rotation, received.Values[1].AsQuaternion));
        }
        output.WriteLine($"worst rotation error {worstDegrees:F3}°");
        Assert.InRange(worstDegrees, 0, Bounds.RotationDegrees);
    }

    [Fact]
    public void A_rotation_its_negation_and_its_multiples_are_the_same_turn_and_cost_as_unchanged()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var q = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f));
        // The first goes out in full, the second as an unchanged delta. The third is negated and
        // three times as long, so it matches only if length and sign are evened out before
        // comparing.
        foreach (var sent in new[] { q, q, -q * 3 })
        {
            var received = watcher.Read(owner.Send((ViewId, [StreamValue.Of(sent)]))).Of(ViewId);
            owner.Read(watcher.Send());
            Assert.InRange(Bounds.AngleDegrees(q, received.Values[0].AsQuaternion), 0, Bounds.RotationDegrees);
        }

        // Compares the two deltas; entry 0 is the full update and costs differently.
        Assert.Equal(owner.ViewBits[1], owner.ViewBits[2]);
    }

    /// <summary>
    /// Components are clamped one by one: the 5 must survive beside two that hit the edges.
    /// </summary>
    public static TheoryData<string, StreamValue, StreamValue> OutOfRange => new()
    {
        { "a position far off", StreamValue.Of(new Vector3(1e30f, -1e30f, 5)), StreamValue.Of(new Vector3(Quantiser.MaxMagnitude, -Quantiser.MaxMagnitude, 5)) },
        { "a huge float", StreamValue.Of(3e38f), StreamValue.Of(Quantiser.MaxMagnitude) },
        { "a huge negative float", StreamValue.Of(-1e9f), StreamValue.Of(-Quantiser.MaxMagnitude) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Finite_values_past_the_range_are_clamped_to_its_edge_never_wrapped(string what, StreamValue sent, StreamValue expected)
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        // The baseline has the same kind as the value under test, so the layout stays the same and
        // a delta is possible.
        var small = sent.Kind == StreamKind.Float ? StreamValue.Of(1f) : StreamValue.Of(Vector3.One);
        watcher.Read(owner.Send((ViewId, [small])));
        owner.Read(watcher.Send());

        // Once from a near baseline, once in full.
        var asDelta = watcher.Read(owner.Send((ViewId, [sent]))).Of(ViewId).Values[0];
        // A new pair of peers shares no history, so this one cannot be a delta.
        var inFull = new SnapshotPeer().Read(new SnapshotPeer().Send((ViewId, [sent]))).Of(ViewId).Values[0];

        // Exact equality, with no tolerance: the edge itself must come back.
        Assert.True(expected.Components == asDelta.Components, $"{what} as a delta: {asDelta}");
        Assert.True(expected.Components == inFull.Components, $"{what} in full: {inFull}");
    }

    /// <summary>
    /// A zero rotation has no direction to normalise, so it is refused although its components are
    /// finite.
    /// </summary>
    public static TheoryData<string, StreamValue> Refused => new()
    {
        { "NaN", StreamValue.Of(float.NaN) },
        { "infinity", StreamValue.Of(float.PositiveInfinity) },
        { "a vector with an infinity", StreamValue.Of(new Vector3(1, float.NegativeInfinity, 0)) },
        { "a NaN rotation", StreamValue.Of(new Quaternion(float.NaN, 0, 0, 1)) },
        { "a zero rotation", StreamValue.Of(default(Quaternion)) },
        { "an empty value", default },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_is_not_a_finite_value_is_refused_before_a_bit_is_written(string what, StreamValue value)
    {
        var sender = new SnapshotSender();
        var buffer = new byte[256];
        var writer = new BitWriter(buffer);
        sender.BeginDatagram(ref writer, AckField.None);
        // Taken after the datagram's opening, so any further bit would come from the refused view.
        var before = writer.BitsWritten;

        try
        {
            // The bad value comes second. A writer that checked values as it went would already
            // have put out the view id and the first value.
            sender.WriteView(ref writer, ViewId, [StreamValue.Of(1), value]);
            Assert.Fail($"{what} was written");
        }
        catch (ArgumentException)
        {
        }

        Assert.Equal(before, writer.BitsWritten);
        // The refusal must leave the sender usable: the same view can still be written, with a
        // valid second value.
        sender.WriteView(ref writer, ViewId, [StreamValue.Of(1), StreamValue.Of(Quaternion.Identity)]);
    }

    [Fact]
    public void A_stream_value_is_read_as_its_own_kind_only_and_strings_are_refused()
    {
        // Reading a float as an int throws rather than converting.
        Assert.Throws<InvalidOperationException>(() => StreamValue.Of(1f).AsInt);
        Assert.Throws<InvalidOperationException>(() => StreamValue.Of(true).AsVector3);
        Assert.Equal(StreamKind.Quaternion, StreamValue.From(Quaternion.Identity).Kind);
        var refusal = Assert.Throws<ArgumentException>(() => StreamValue.From("nickname"));
        Assert.Contains("no strings", refusal.Message, StringComparison.Ordinal);
        // A double is refused too, even one that would fit a float exactly.
        Assert.Throws<ArgumentException>(() => StreamValue.From(2.0));
    }

    /// <summary>
    /// Spreads the draw evenly from -half to half.
    /// </summary>
    private static float Uniform(Random random, float half) => (float)((random.NextDouble() * 2) - 1) * half;
}
