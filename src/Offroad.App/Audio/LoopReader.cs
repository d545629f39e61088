namespace Offroad.App.Audio;

/// <summary>Reads a clip round and round into buffers of any size, so that a stream of it loops without a seam.</summary>
internal sealed class LoopReader(float[] samples)
{
    private int position;

    public void Read(Span<float> into)
    {
        for (var i = 0; i < into.Length; i++)
        {
            into[i] = samples[position];
            if (++position == samples.Length)
                position = 0;
        }
    }
}
