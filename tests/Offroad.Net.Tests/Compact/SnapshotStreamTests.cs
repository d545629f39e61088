/*
 * Runs a sender and a receiver against each other through SnapshotPeer, with vehicle values from
 * VehicleMotion. The tests pass datagrams directly, hold them back for a tick, swap them or put
 * them through LossyLink, then check the status, values and bit cost of what was read. An ack
 * reaches a sender only when the owner reads a datagram from the watcher, so the order of Send and
 * Read calls decides which baselines an update can build on.
 */
using System.Numerics;
using Offroad.Net.Wire.Compact;
using Xunit.Abstractions;

namespace Offroad.Net.Tests.Compact;

/// <summary>Views' updates between two ends: layouts, baselines, order, size, and a link that loses, repeats and reorders.</summary>
public sealed class SnapshotStreamTests(ITestOutputHelper output)
{
    private const int Vehicle = 1001;
    private const int Crate = 2001;

    /// <summary>
    /// Sequences start at 65530 so that counting up by one passes 65535 and wraps to 0 within the
    /// 20 rounds. Each round returns an ack before the next send, so only the first update has no
    /// baseline.
    /// </summary>
    [Fact]
    public void An_unchanged_update_costs_a_bit_a_value_past_its_view_id_and_baseline()
    {
        var (owner, watcher) = (new SnapshotPeer(firstSequence: 65530), new SnapshotPeer());
        var values = new VehicleMotion(1).Next();
        for (var tick = 0; tick < 20; tick++)
        {
            Assert.True(watcher.Read(owner.Send((Vehicle, values))).Of(Vehicle).Update.Status is UpdateStatus.Fresh);
            owner.Read(watcher.Send());
        }

        output.WriteLine($"full update {owner.ViewBits[0]} bits, unchanged {owner.ViewBits[^1]} bits");
        // The first update goes in full and is left out. Of the 32 bits, the motion's ten values
        // may take one each, which leaves 22 for the view id and the baseline.
        Assert.All(owner.ViewBits.Skip(1), bits => Assert.InRange(bits, 0, 32));
    }

    [Fact]
    public void A_vehicle_driving_and_turning_costs_at_most_24_bytes_an_update()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var motion = new VehicleMotion(2);
        byte[]? inFlight = null;
        byte[]? ackInFlight = null;
        for (var tick = 0; tick < 20 * 60; tick++)
        {
            // 50 ms each way: a baseline is two or three updates old.
            var sent = motion.Next();
            // Sending before the ack is read sets the delay. Update 0 is read by the watcher in
            // tick 1, its ack reaches the owner in tick 2 after that tick's send, and so tick 3 is
            // the first that can build on it.
            var datagram = owner.Send((Vehicle, sent));
            if (ackInFlight != null)
                owner.Read(ackInFlight);
            if (inFlight != null)
            {
                var received = watcher.Read(inFlight).Of(Vehicle);
                Assert.Equal(UpdateStatus.Fresh, received.Update.Status);
            }
            ackInFlight = watcher.Send();
            inFlight = datagram;
        }

        // Only the first update is left out. Those of ticks 1 and 2 also went before any ack
        // arrived, and they count in the mean of 1199.
        var meanBytes = owner.ViewBits.Skip(1).Average() / 8;
        output.WriteLine($"mean {meanBytes:F2} B per update, the first in full {owner.ViewBits[0] / 8.0:F1} B");
        Assert.InRange(meanBytes, 0, 24);
    }

    [Fact]
    public void A_view_keeps_the_layout_of_its_first_update_until_both_ends_forget_it()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        StreamValue[] first = [StreamValue.Of(Vector3.One), StreamValue.Of(true)];
        StreamValue[] other = [StreamValue.Of(Vector3.One), StreamValue.Of(2)];
        watcher.Read(owner.Send((Vehicle, first)));
        owner.Read(watcher.Send());

        // One array has the right length but an int where the bool was, the other has a third
        // value; both must be refused. Each throw leaves a datagram begun but not ended, and the
        // sends below must work all the same.
        Assert.Throws<ArgumentException>(() => owner.Send((Vehicle, other)));
        Assert.Throws<ArgumentException>(() => owner.Send((Vehicle, [.. first, StreamValue.Of(1f)])));

        // Only the sender forgets here, so it accepts the new layout while the receiver still
        // holds the old one. The crate comes after the refused view in the same datagram, so
        // reading it as fresh shows that the reader got past the refused values to the right bit.
        owner.Sender.Forget(Vehicle);
        var refused = watcher.Read(owner.Send((Vehicle, other), (Crate, first)));
        Assert.Equal(UpdateStatus.WrongLayout, refused.Of(Vehicle).Update.Status);
        Assert.Empty(refused.Of(Vehicle).Values);
        Assert.Equal(UpdateStatus.Fresh, refused.Of(Crate).Update.Status);

        // With the old layout gone at this end too, the next update sets the new one.
        watcher.Receiver.Forget(Vehicle);
        var accepted = watcher.Read(owner.Send((Vehicle, other))).Of(Vehicle);
        Assert.Equal(UpdateStatus.Fresh, accepted.Update.Status);
        Assert.Equal(2, accepted.Values[1].AsInt);
    }

    [Fact]
    public void A_late_update_is_not_applied_and_a_newer_one_built_on_an_older_baseline_still_is()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var motion = new VehicleMotion(3);
        watcher.Read(owner.Send((Vehicle, motion.Next())));
        owner.Read(watcher.Send());
        // The owner reads no ack between these two sends, so the third cannot count on the second
        // having arrived. That is why it must still apply when it is read first.
        var second = owner.Send((Vehicle, motion.Next()));
        var thirdValues = motion.Next();
        var third = owner.Send((Vehicle, thirdValues));

        var newer = watcher.Read(third).Of(Vehicle);
        var late = watcher.Read(second).Of(Vehicle);
        // A repeat of the newest datagram counts as stale, just like an older one.
        var again = watcher.Read(third).Of(Vehicle);

        Assert.Equal(UpdateStatus.Fresh, newer.Update.Status);
        for (var i = 0; i < thirdValues.Length; i++)
            Bounds.AssertClose(thirdValues[i], newer.Values[i], $"value {i}");
        Assert.Equal(UpdateStatus.Stale, late.Update.Status);
        Assert.Equal(UpdateStatus.Stale, again.Update.Status);
    }

    [Fact]
    public void An_update_that_does_not_fit_the_datagram_leaves_the_view_as_if_never_sent()
    {
        var (owner, watcher) = (new SnapshotPeer(), new SnapshotPeer());
        var values = new VehicleMotion(4).Next();
        var small = new byte[12];
        var writer = new BitWriter(small);
        owner.Sender.BeginDatagram(ref writer, AckField.None);
        // Copying the writer keeps its position, so that assigning the copy back drops whatever
        // the failed write left behind.
        var mark = writer;
        try
        {
            owner.Sender.WriteView(ref writer, Vehicle, values);
            // Assert.Fail throws xUnit's own exception type, which the catch below does not take,
            // so a write that fits still fails the test.
            Assert.Fail("a full update fitted in 12 bytes");
        }
        catch (InvalidOperationException)
        {
        }
        writer = mark;
        owner.Sender.EndDatagram(ref writer);
        // The watcher acks a datagram that holds no view. Had the sender noted the vehicle as part
        // of it, that ack would make it a baseline the watcher never got, and the update below
        // could not be read as fresh.
        watcher.Read(small[..writer.BytesWritten]);
        owner.Read(watcher.Send());

        var received = watcher.Read(owner.Send((Vehicle, values))).Of(Vehicle);

        Assert.Equal(UpdateStatus.Fresh, received.Update.Status);
        Bounds.AssertClose(values[0], received.Values[0], "position");
    }

    [Fact]
    public void Under_loss_repeats_and_reordering_both_ways_every_applied_value_is_sound_in_order_and_none_is_missed()
    {
        const int Ticks = 3000;
        var random = new Random(5);
        // Counting up from 65000, the sequence wraps after 536 datagrams, well inside the run.
        var (owner, watcher) = (new SnapshotPeer(firstSequence: 65000), new SnapshotPeer());
        var (toWatcher, toOwner) = (new LossyLink(1, 0.2, 0.1, 4), new LossyLink(2, 0.2, 0.1, 4));
        var motion = new VehicleMotion(6);
        // Keyed by sequence, which is unambiguous because 3000 ticks use far fewer than the 65536
        // values of a ushort.
        var sent = new Dictionary<ushort, (int Tick, StreamValue[] Vehicle, StreamValue[] Crate)>();
        // Starting at -1 lets tick 0 count as newer. It also makes a late start count as a gap: a
        // first update applied from tick 3 gives 4.
        var lastApplied = new Dictionary<int, int> { [Vehicle] = -1, [Crate] = -1 };
        var applied = new Dictionary<int, int> { [Vehicle] = 0, [Crate] = 0 };
        // What a perfect sequenced receiver applies: each datagram newer than all that arrived before it.
        var couldApply = 0;
        var newestArrived = -1;
        var longestGap = 0;
        var crate = RandomCrate(random);

        for (var tick = 0; tick < Ticks; tick++)
        {
            var vehicle = motion.Next();
            // The crate keeps its values in about seven ticks of ten, so unchanged updates are
            // mixed with ones where everything jumps.
            if (random.NextDouble() < 0.3)
                crate = RandomCrate(random);
            toWatcher.Send(owner.Send((Vehicle, vehicle), (Crate, crate)), tick);
            // LastSequence belongs to the Send just made, and the entry must exist before Deliver,
            // whose datagrams are looked up by sequence.
            sent[owner.LastSequence] = (tick, vehicle, crate);

            foreach (var datagram in toWatcher.Deliver(tick))
            {
                var received = watcher.Read(datagram);
                var (sentTick, sentVehicle, sentCrate) = sent[received.Sequence];
                // Arrivals from ticks 3, 5, 4, 5 and 6 count three, since only 3, 5 and 6 are
                // newer than all before them.
                if (sentTick > newestArrived)
                    couldApply++;
                newestArrived = Math.Max(newestArrived, sentTick);
                foreach (var (update, values) in received.Updates)
                {
                    Assert.True(update.Status is UpdateStatus.Fresh or UpdateStatus.Stale, $"tick {sentTick}: {update}");
                    var expected = update.ViewId == Vehicle ? sentVehicle : sentCrate;
                    // Stale updates are compared too: a late datagram must still decode to what
                    // was sent, even though it is not applied.
                    for (var i = 0; i < expected.Length; i++)
                        Bounds.AssertClose(expected[i], values[i], $"view {update.ViewId} of tick {sentTick}, value {i}");
                    if (!update.IsFresh)
                        continue;
                    Assert.True(sentTick > lastApplied[update.ViewId], $"tick {sentTick} applied after {lastApplied[update.ViewId]}");
                    longestGap = Math.Max(longestGap, sentTick - lastApplied[update.ViewId]);
                    lastApplied[update.ViewId] = sentTick;
                    applied[update.ViewId]++;
                }
            }
            // Carries acks and no views. This direction loses and reorders as well, so the owner
            // may build on an old baseline for a while.
            toOwner.Send(watcher.Send(), tick);
            foreach (var datagram in toOwner.Deliver(tick))
                owner.Read(datagram);
        }

        // Each Send adds the vehicle's bits and then the crate's, so the even places are the
        // vehicle's.
        var vehicleBytes = owner.ViewBits.Where((_, i) => i % 2 == 0).Average() / 8;
        output.WriteLine($"applied {applied[Vehicle]} and {applied[Crate]} of {Ticks}, longest gap {longestGap} ticks, vehicle {vehicleBytes:F1} B per update");
        // Equality shows that no datagram that arrived as the newest was wasted for want of its
        // baseline, for either view.
        Assert.All(applied.Values, count => Assert.Equal(couldApply, count));
        Assert.InRange(longestGap, 1, 12);
        Assert.InRange(vehicleBytes, 0, 30);
    }

    /// <summary>A view whose every kind jumps at random, so deltas of all sizes and whole rotations go through the lossy link.</summary>
    private static StreamValue[] RandomCrate(Random random) =>
    [
        StreamValue.Of((int)random.NextInt64(int.MinValue, 1L + int.MaxValue)),
        StreamValue.Of(random.Next(2) == 0),
        StreamValue.Of((float)random.NextDouble() * 100),
        StreamValue.Of(Bounds.RandomRotation(random)),
        StreamValue.Of(new Vector3(random.Next(-2000, 2000), 0.5f, random.Next(-2000, 2000))),
    ];
}
