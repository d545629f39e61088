/*
 * Tests that a list stored in fixed-size chunks behaves like one sequence, and that growing it
 * costs one new chunk and no copy. The second is proved by measuring the bytes allocated around
 * the calls.
 */
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class ChunkedListTests
{
    /// <summary>
    /// With chunks of 8, the counts 7, 8 and 9 lie around the first boundary and 40 fills five
    /// chunks exactly.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void Keeps_every_item_in_order_across_chunks(int count)
    {
        var list = new ChunkedList<int>(chunkSize: 8, chunksAhead: 2);
        for (var i = 0; i < count; i++)
            list.Add(i * 3);

        Assert.Equal(count, list.Count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => i * 3), list.ToArray());
        if (count > 0)
            Assert.Equal((count - 1) * 3, list[count - 1]);
        // The index just past the end must be refused even when its chunk still has room, as with
        // 7 items.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[count]);
    }

    [Fact]
    public void Growing_adds_one_chunk_and_copies_nothing()
    {
        const int chunk = 10_000;
        var list = new ChunkedList<long>(chunk, chunksAhead: 1);
        for (var i = 0; i < chunk; i++)
            list.Add(i);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Add(chunk);
        var grown = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Adds the other 9,999 items of the second chunk, which must allocate nothing and bring
        // the total to 20,000.
        for (var i = 1; i < chunk; i++)
            list.Add(chunk + i);
        var within = GC.GetAllocatedBytesForCurrentThread() - before;

        // One new chunk of 80 kB; a list that doubles would also have copied the first.
        Assert.InRange(grown, chunk * sizeof(long), chunk * sizeof(long) + 256);
        Assert.Equal(0, within);
        Assert.Equal(2L * chunk - 1, list[2 * chunk - 1]);
    }
}
