namespace Offroad.Engine;

/// <summary>
/// A list that only grows at its end, kept in fixed-size chunks: growing past its room adds one chunk and
/// copies nothing, so a long recording made during play never moves what it already holds.
/// </summary>
public sealed class ChunkedList<T>
{
    private readonly List<T[]> chunks;
    private readonly int chunkSize;
    private int count;

    /// <param name="chunkSize">Items per chunk.</param>
    /// <param name="chunksAhead">Chunks made up front, so the first <c>chunkSize × chunksAhead</c> items allocate nothing.</param>
    public ChunkedList(int chunkSize, int chunksAhead = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        this.chunkSize = chunkSize;
        chunks = new List<T[]>(Math.Max(chunksAhead, 16));
        for (var i = 0; i < chunksAhead; i++)
            chunks.Add(new T[chunkSize]);
    }

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return chunks[index / chunkSize][index % chunkSize];
        }
    }

    public void Add(T item)
    {
        var chunk = count / chunkSize;
        if (chunk == chunks.Count)
            chunks.Add(new T[chunkSize]);
        chunks[chunk][count % chunkSize] = item;
        count++;
    }

    public T[] ToArray()
    {
        var all = new T[count];
        for (int chunk = 0, at = 0; at < count; chunk++, at += chunkSize)
            Array.Copy(chunks[chunk], 0, all, at, Math.Min(chunkSize, count - at));
        return all;
    }
}
