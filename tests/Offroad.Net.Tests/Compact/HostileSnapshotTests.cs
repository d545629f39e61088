/*
 * Feeds the snapshot code input that breaks its protocol, pairing an owner that sends view values
 * with a watcher that reads them. Handing watcher.Send to owner.Read carries the acks back. Craft
 * builds messages bit by bit that must fail for a stated reason, while random or damaged ones may
 * be accepted if what they yield is sound. The last two tests falsify acks instead, and so test
 * which earlier datagram the sender builds its deltas on.
 */
using Offroad.Net.Wire;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Tests.Compact;

/// <summary>Bytes no honest sender writes, and acks no honest receiver sends: refused, never applied, never a crash.</summary>
public sealed class HostileSnapshotTests
{
    /// <summary>
    /// The view the watcher has received in full once; Known + 1 stands for one it has never seen.
    /// </summary>
    private const int Known = 5;

    /// <summary>
    /// Each row holds the case name that Craft switches on and a piece of the expected refusal. A
    /// name Craft does not know raises ArgumentException, which fails the test.
    /// </summary>
    public static TheoryData<string, string> Crafted => new()
    {
        { "a delta for a view never sent in full", "never came in full" },
        { "a delta built on itself", "built on itself" },
        { "an unknown value kind", "unknown value kind 6" },
        { "too many values", "33 values" },
        { "a rotation component past its range", "rotation component of 512" },
        { "a number past the range", "past 536870912" },
        { "a view id past an int", "view id 2147483648" },
        { "one view more than allowed", "over the 1 views" },
        { "a datagram cut short", "cut short" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_datagram_is_malformed_and_never_acknowledged(string what, string reason)
    {
        // Known uses up the single view allowed. The delta for Known + 1 must still be refused for
        // lacking a full update, so that check has to come before the view limit.
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer(maxViews: 1));
        watcher.Read(owner.Send((Known, [StreamValue.Of(1f)])));
        var acks = watcher.Receiver.Acks;

        var refusal = Assert.Throws<MalformedMessageException>(() => watcher.Read(Craft(what)));

        Assert.Contains(reason, refusal.Message, StringComparison.Ordinal);
        // Unchanged acks mean the sender will not take the refused datagram for a received one.
        Assert.Equal(acks, watcher.Receiver.Acks);
    }

    /// <summary>The watcher stands for the server reading a hostile client: garbage, and its own stream damaged.</summary>
    [Fact]
    public void Garbage_and_damaged_datagrams_throw_only_malformed_and_whatever_they_yield_is_sound()
    {
        var random = new Random(13);
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer(maxViews: 4));
        var motion = new VehicleMotion(9);
        var refused = 0;
        for (var i = 0; i < 20000; i++)
        {
            // The genuine datagram never arrives whole by design: even turns replace it with
            // random bytes, odd turns damage it.
            var genuine = owner.Send((1001, motion.Next()));
            // Real acks still flow back, so the owner can move on to deltas and those get damaged
            // too.
            owner.Read(watcher.Send());
            var datagram = i % 2 == 0 ? RandomBytes(random) : Damaged(genuine, random);
            try
            {
                foreach (var (update, values) in watcher.Read(datagram).Updates)
                    AssertSound(update, values);
            }
            catch (MalformedMessageException)
            {
                refused++;
            }
        }
        // At least a quarter must be refused, or the reader would be letting garbage through; the
        // upper bound is just the number of turns.
        Assert.InRange(refused, 5000, 20000);
    }

    [Fact]
    public void An_ack_for_a_lost_datagram_drops_what_is_built_on_it_and_the_stream_recovers()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var motion = new VehicleMotion(10);
        watcher.Read(owner.Send((Known, motion.Next())));
        owner.Read(watcher.Send());
        // This datagram is lost, but the forged ack below tells the owner it arrived, so the next
        // one is built on values the watcher lacks.
        owner.Send((Known, motion.Next()));
        owner.Sender.Acknowledge(new AckField(true, owner.LastSequence, 1));

        var dropped = watcher.Read(owner.Send((Known, motion.Next()))).Of(Known);
        Assert.Equal(UpdateStatus.MissingBaseline, dropped.Update.Status);
        Assert.Empty(dropped.Values);

        var recoveredAfter = 0;
        // Honest acks now reach the owner each round, and a fresh update must come within
        // UpdateRing.Size rounds; the range check also keeps the loop from running on.
        while (!watcher.Read(owner.Send((Known, motion.Next()))).Of(Known).Update.IsFresh)
        {
            owner.Read(watcher.Send());
            Assert.InRange(++recoveredAfter, 0, UpdateRing.Size);
        }
    }

    [Fact]
    public void Acks_for_datagrams_never_sent_are_ignored()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var motion = new VehicleMotion(11);
        watcher.Read(owner.Send((Known, motion.Next())));
        owner.Read(watcher.Send());

        // Acks for the next three datagrams, which are then lost: the fourth must not be built on them.
        owner.Sender.Acknowledge(new AckField(true, (ushort)(owner.LastSequence + 3), uint.MaxValue));
        for (var i = 0; i < 3; i++)
            owner.Send((Known, motion.Next()));

        // Had the early acks been believed, this would be a delta on a lost datagram and come back
        // as MissingBaseline.
        Assert.Equal(UpdateStatus.Fresh, watcher.Read(owner.Send((Known, motion.Next()))).Of(Known).Update.Status);
    }

    private static void AssertSound(ViewUpdate update, StreamValue[] values)
    {
        // Values are handed out only for fresh and stale updates; for the other statuses the count
        // must be zero.
        Assert.Equal(update.Status is UpdateStatus.Fresh or UpdateStatus.Stale ? values.Length : 0, update.Count);
        foreach (var value in values)
        {
            var c = value.Components;
            foreach (var component in new[] { c.X, c.Y, c.Z, c.W })
                Assert.True(float.IsFinite(component) && MathF.Abs(component) <= Quantiser.MaxMagnitude, $"{value}");
            if (value.Kind == StreamKind.Quaternion)
                Assert.InRange(c.Length(), 0.999f, 1.001f);
        }
    }

    private static byte[] RandomBytes(Random random)
    {
        // From 0 to 47 bytes, so an empty datagram is tried as well.
        var bytes = new byte[random.Next(48)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Damaged(byte[] genuine, Random random)
    {
        var bytes = (byte[])genuine.Clone();
        // One to three bits are flipped. Two flips can hit the same bit and cancel out, so a
        // datagram may stay intact and be accepted rightly.
        for (var flips = random.Next(1, 4); flips > 0; flips--)
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        // One in four is also cut, always by at least one byte and possibly to nothing.
        return random.Next(4) == 0 ? bytes[..random.Next(bytes.Length)] : bytes;
    }

    /// <summary>A datagram of sequence 1 holding one view's update, written bit by bit as the case says.</summary>
    private static byte[] Craft(string what)
    {
        var buffer = new byte[64];
        var writer = new BitWriter(buffer);
        new DatagramHeader(1, AckField.None).Write(ref writer);
        // Each case needs this bit ahead of its view id.
        writer.WriteBool(true);
        switch (what)
        {
            case "a delta for a view never sent in full":
                writer.WriteVarUInt(Known + 1);
                writer.WriteBool(true);
                writer.Write(1, UpdateRing.AgeBits);
                break;
            case "a delta built on itself":
                writer.WriteVarUInt(Known);
                writer.WriteBool(true);
                // The age counts back from the datagram's own sequence, so 0 points at the
                // datagram itself.
                writer.Write(0, UpdateRing.AgeBits);
                break;
            case "an unknown value kind":
                FullUpdate(ref writer, 1, 6);
                break;
            case "too many values":
                // The count field is 6 bits wide and could carry up to 63, so the reader has to
                // check the limit itself.
                FullUpdate(ref writer, 33, (uint)StreamKind.Bool);
                break;
            case "a rotation component past its range":
                FullUpdate(ref writer, 1, (uint)StreamKind.Quaternion);
                writer.Write(0, 2);
                // The raw 1023 is read as the component 512 named in the refusal.
                writer.Write(1023, Quantiser.RotationBits);
                break;
            case "a number past the range":
                FullUpdate(ref writer, 1, (uint)StreamKind.Float);
                writer.WriteVarInt(Quantiser.MaxSteps + 1);
                break;
            case "a view id past an int":
                // 2147483648 is one more than int.MaxValue.
                writer.WriteVarUInt(1u << 31);
                break;
            case "one view more than allowed":
                // A well-formed full update with no values, wrong only in being for a second view.
                writer.WriteVarUInt(Known + 1);
                writer.WriteBool(false);
                writer.Write(0, 6);
                break;
            case "a datagram cut short":
                FullUpdate(ref writer, 1, (uint)StreamKind.Float);
                // The float announced in the layout is never written, and the last byte is dropped
                // as well.
                return buffer[..(writer.BytesWritten - 1)];
            default:
                throw new ArgumentException(what, nameof(what));
        }
        // Zero bits follow the planted fault, so the refusal comes from the fault and not from
        // running out of data.
        writer.Write(0, 32);
        return buffer[..writer.BytesWritten];
    }

    /// <summary>The start of a full update of the known view: its layout of one kind, repeated.</summary>
    private static void FullUpdate(ref BitWriter writer, uint count, uint kind)
    {
        writer.WriteVarUInt(Known);
        writer.WriteBool(false);
        writer.Write(count, 6);
        // At most one kind is written whatever the count; with 33 values the refusal is due at the
        // count.
        for (var i = 0; i < Math.Min(count, 1); i++)
            writer.Write(kind, 3);
    }
}
