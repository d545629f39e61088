using Offroad.Engine;

namespace Offroad.Game.Content.Sound;

/// <summary>Building blocks of the game's synthesised sound: notes, envelopes, filters and the last pass that makes a clip.</summary>
internal static class Synth
{
    public const int sampleRate = 22050;

    // Every note ends on a short fade, so that none stops with a click.
    private const float releaseSeconds = 0.01f;

    public static int length(float seconds) => (int)MathF.Round(seconds * sampleRate);

    public static float hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A linear rise over <paramref name="attack"/>, an exponential fall with time constant <paramref name="decay"/> (0 = none), zero at the end.</summary>
    public static float envelope(float t, float attack, float decay, float duration)
    {
        if (t < 0 || t >= duration)
            return 0;
        var rise = attack > 0 ? MathF.Min(1, t / attack) : 1;
        var fall = decay > 0 ? MathF.Exp(-MathF.Max(0, t - attack) / decay) : 1;
        var release = MathF.Min(1, (duration - t) / releaseSeconds);
        return rise * fall * release;
    }

    /// <summary>
    /// Adds a tone made of harmonics (amplitudes, the fundamental first) whose frequency and loudness may change over
    /// its time. With <paramref name="wrap"/> what runs past the end of the buffer comes back in at its start, as a loop needs.
    /// </summary>
    public static void addTone(float[] into, float start, float duration, Func<float, float> frequency, ReadOnlySpan<float> harmonics, Func<float, float> amplitude, bool wrap = false)
    {
        var first = length(start);
        var count = length(duration);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (wrap)
                index %= into.Length;
            else if (index >= into.Length)
                return;
            var t = (float)i / sampleRate;
            var f = frequency(t);
            var value = 0f;
            for (var h = 0; h < harmonics.Length && (h + 1) * f < sampleRate / 2f; h++)
                value += harmonics[h] * MathF.Sin((float)(2 * Math.PI * (h + 1) * phase));
            into[index] += amplitude(t) * value;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>A steady note with the usual envelope.</summary>
    public static void addNote(float[] into, float start, float duration, float frequency, ReadOnlySpan<float> harmonics, float gain, float attack, float decay, bool wrap = false) =>
        addTone(into, start, duration, _ => frequency, harmonics, t => gain * envelope(t, attack, decay, duration), wrap);

    /// <summary>Adds a sound already rendered (noise, say), shaped by an amplitude over its time.</summary>
    public static void addShaped(float[] into, float start, float[] sound, Func<float, float> amplitude, bool wrap = false)
    {
        var first = length(start);
        for (var i = 0; i < sound.Length; i++)
        {
            var index = first + i;
            if (wrap)
                index %= into.Length;
            else if (index >= into.Length)
                return;
            into[index] += amplitude((float)i / sampleRate) * sound[i];
        }
    }

    /// <summary>One-pole low-pass in place; the cutoff may move over time.</summary>
    public static float[] lowPass(float[] samples, Func<float, float> cutoff)
    {
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += onePoleGain(cutoff((float)i / sampleRate)) * (samples[i] - y);
            samples[i] = y;
        }

        return samples;
    }

    public static float[] lowPass(float[] samples, float cutoff) => lowPass(samples, _ => cutoff);

    /// <summary>What the one-pole low-pass takes away, in place.</summary>
    public static float[] highPass(float[] samples, float cutoff)
    {
        var y = 0f;
        var gain = onePoleGain(cutoff);
        for (var i = 0; i < samples.Length; i++)
        {
            y += gain * (samples[i] - y);
            samples[i] -= y;
        }

        return samples;
    }

    /// <summary>A low-pass run round a loop twice, keeping the second turn, so that its end flows into its start.</summary>
    public static float[] circularLowPass(float[] samples, float cutoff)
    {
        var gain = onePoleGain(cutoff);
        var y = 0f;
        foreach (var x in samples)
            y += gain * (x - y);
        for (var i = 0; i < samples.Length; i++)
        {
            y += gain * (samples[i] - y);
            samples[i] = y;
        }

        return samples;
    }

    /// <summary>A resonant band-pass (state-variable) in place, its centre moving over time; <paramref name="damping"/> 2 is broad, 0.2 narrow.</summary>
    public static float[] bandPass(float[] samples, Func<float, float> centre, float damping)
    {
        var (low, band) = (0f, 0f);
        for (var i = 0; i < samples.Length; i++)
        {
            var f = 2 * MathF.Sin(MathF.PI * MathF.Min(centre((float)i / sampleRate), sampleRate / 8f) / sampleRate);
            low += f * band;
            var high = samples[i] - low - damping * band;
            band += f * high;
            samples[i] = band;
        }

        return samples;
    }

    /// <summary>A sound played once: no offset, silent first and last samples, its loudest sample at <paramref name="peak"/>.</summary>
    public static AudioClip effect(string name, float[] samples, float peak)
    {
        removeOffset(samples);
        var fadeIn = Math.Min(length(0.002f), samples.Length / 2);
        var fadeOut = Math.Min(length(0.01f), samples.Length / 2);
        for (var i = 0; i < fadeIn; i++)
            samples[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)i / fadeOut;
        return clip(name, samples, peak);
    }

    /// <summary>A sound that loops: no offset and its loudest sample at <paramref name="peak"/>; a constant shift keeps the seam as it was.</summary>
    public static AudioClip loop(string name, float[] samples, float peak)
    {
        removeOffset(samples);
        return clip(name, samples, peak);
    }

    private static AudioClip clip(string name, float[] samples, float peak)
    {
        var loudest = samples.Max(MathF.Abs);
        if (loudest > 0)
        {
            for (var i = 0; i < samples.Length; i++)
                samples[i] *= peak / loudest;
        }

        return new AudioClip(name, samples, sampleRate);
    }

    private static void removeOffset(float[] samples)
    {
        var mean = samples.Average();
        for (var i = 0; i < samples.Length; i++)
            samples[i] -= mean;
    }

    private static float onePoleGain(float cutoff) => 1 - MathF.Exp(-2 * MathF.PI * cutoff / sampleRate);
}
