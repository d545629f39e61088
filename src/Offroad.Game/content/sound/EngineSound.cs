using Offroad.Engine;

namespace Offroad.Game.Content.Sound;

/// <summary>
/// One second of a steady engine at middle revolutions, for a source that loops it and raises its pitch with the
/// revolutions. Every part of it repeats a whole number of times a second, so the loop has no seam at any pitch.
/// </summary>
internal static class EngineSound
{
    // The firing frequency at pitch 1; the engine's pitch range makes it 32…108 Hz.
    private const int firingHz = 54;
    private const int harmonics = 45;

    public static AudioClip build()
    {
        var s = new float[Synth.sampleRate];
        var phases = new NoiseSource(0xE61E);
        for (var h = 1; h <= harmonics; h++)
        {
            // Strong low orders, with the second (two firings a turn) standing out as in a four-cylinder.
            var amplitude = MathF.Pow(h, -0.9f) * (h == 2 ? 1.6f : 1f) * (h % 4 == 0 ? 1.25f : 1f);
            addPartial(s, firingHz * h, amplitude, MathF.PI * phases.next());
        }

        // Half orders: cylinders never fire quite evenly, which gives the rumble.
        foreach (var h in (int[])[1, 3, 5, 7])
            addPartial(s, firingHz * h / 2, 0.3f / h, MathF.PI * phases.next());

        // A slow, uneven throb, in whole cycles per second.
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Synth.sampleRate;
            s[i] *= 1 + 0.08f * MathF.Sin(2 * MathF.PI * 3 * t) + 0.05f * MathF.Sin(2 * MathF.PI * 7 * t + 1);
        }

        // Intake and valve noise, filtered round the loop so that it joins up as well.
        var hiss = Synth.circularLowPass(new NoiseSource(0x5EED).fill(s.Length), 900);
        var loudest = s.Max(MathF.Abs);
        for (var i = 0; i < s.Length; i++)
            s[i] += 0.4f * loudest * hiss[i];
        return Synth.loop("engine", s, 0.7f);
    }

    private static void addPartial(float[] s, int hz, float amplitude, float phase)
    {
        // The angle counts whole samples modulo the second, so that it stays exact far into the loop.
        for (var i = 0; i < s.Length; i++)
            s[i] += amplitude * MathF.Sin(2 * MathF.PI * (hz * i % Synth.sampleRate) / Synth.sampleRate + phase);
    }
}
