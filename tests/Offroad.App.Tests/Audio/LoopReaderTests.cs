/*
 * Checks that LoopReader keeps its place in the clip from one Read to the next, for buffers both
 * shorter and longer than the five samples.
 */
using Offroad.App.Audio;

namespace Offroad.App.Tests.Audio;

public sealed class LoopReaderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Buffers_of_any_size_read_the_clip_over_and_over_without_a_gap(int bufferSize)
    {
        float[] clip = [1, 2, 3, 4, 5];
        var reader = new LoopReader(clip);
        var read = new List<float>();
        var buffer = new float[bufferSize];
        // With a buffer of 7 the second read starts at index 7 % 5 = 2, so its first value is 3.
        while (read.Count < 21)
        {
            reader.Read(buffer);
            read.AddRange(buffer);
        }

        Assert.Equal(Enumerable.Range(0, read.Count).Select(i => clip[i % clip.Length]), read);
    }
}
