using Offroad.Engine;

namespace Offroad.Game.Content.Sound;

/// <summary>The short effects: chimes, clicks, the fanfare, the refusal buzz, the showroom whoosh and the explosion.</summary>
internal static class EffectSounds
{
    private static readonly float[] sine = [1f];
    private static readonly float[] soft = [1f, 0.2f];
    private static readonly float[] bell = [1f, 0.3f, 0.1f];
    private static readonly float[] brass = [1f, 0.75f, 0.55f, 0.4f, 0.28f, 0.18f, 0.12f, 0.08f];
    private static readonly float[] square = [1f, 0f, 1 / 3f, 0f, 1 / 5f, 0f, 1 / 7f, 0f, 1 / 9f, 0f, 1 / 11f];

    /// <summary>Two bright strokes a fifth apart.</summary>
    public static AudioClip checkPoint()
    {
        var s = new float[Synth.length(0.7f)];
        chime(s, 0, Synth.hz(84), 0.5f);
        chime(s, 0.09f, Synth.hz(91), 0.6f);
        return Synth.effect("checkPointSound", s, 0.8f);
    }

    /// <summary>Three falling horn notes and a last one that sags and wobbles.</summary>
    public static AudioClip death()
    {
        var s = new float[Synth.length(1.85f)];
        int[] notes = [67, 66, 65];
        for (var i = 0; i < notes.Length; i++)
            Synth.addNote(s, i * 0.3f, 0.28f, Synth.hz(notes[i]), brass, 1f, 0.02f, 0.4f);
        var last = Synth.hz(64);
        Synth.addTone(s, 0.9f, 0.9f, t => last * (1 - 0.04f * t + 0.015f * MathF.Sin(2 * MathF.PI * 6 * t)), brass, t => Synth.envelope(t, 0.03f, 0.6f, 0.9f));
        return Synth.effect("deathSound", Synth.lowPass(s, 1800), 0.8f);
    }

    /// <summary>A rising arpeggio into a held major chord.</summary>
    public static AudioClip win()
    {
        var s = new float[Synth.length(1.5f)];
        int[] rise = [72, 76, 79];
        for (var i = 0; i < rise.Length; i++)
            Synth.addNote(s, i * 0.12f, 0.16f, Synth.hz(rise[i]), brass, 0.8f, 0.01f, 0.3f);
        foreach (var note in (int[])[84, 79, 76])
            Synth.addNote(s, 0.36f, 1.1f, Synth.hz(note), brass, note == 84 ? 0.9f : 0.45f, 0.02f, 0.7f);
        return Synth.effect("winSound", Synth.lowPass(s, 4000), 0.85f);
    }

    public static AudioClip pause()
    {
        var s = new float[Synth.length(0.25f)];
        Synth.addNote(s, 0, 0.1f, Synth.hz(81), soft, 0.8f, 0.003f, 0.05f);
        Synth.addNote(s, 0.11f, 0.13f, Synth.hz(76), soft, 0.8f, 0.003f, 0.06f);
        return Synth.effect("pauseSound", s, 0.6f);
    }

    /// <summary>A dry tick for menu buttons.</summary>
    public static AudioClip click()
    {
        var s = new float[Synth.length(0.06f)];
        Synth.addNote(s, 0, 0.06f, 1800, sine, 1f, 0.0005f, 0.008f);
        var tick = Synth.highPass(new NoiseSource(11).fill(Synth.length(0.02f)), 3000);
        Synth.addShaped(s, 0, tick, t => 0.6f * MathF.Exp(-t / 0.003f));
        return Synth.effect("buttonClick", s, 0.7f);
    }

    /// <summary>A rounder pop whose pitch drops, for choices.</summary>
    public static AudioClip pop()
    {
        var s = new float[Synth.length(0.09f)];
        Synth.addTone(s, 0, 0.09f, t => 600 + 700 * MathF.Exp(-t / 0.015f), soft, t => Synth.envelope(t, 0.001f, 0.025f, 0.09f));
        return Synth.effect("buttonClick2", s, 0.7f);
    }

    /// <summary>A high ding with a sparkle above it, one per star.</summary>
    public static AudioClip star()
    {
        var s = new float[Synth.length(0.45f)];
        chime(s, 0, Synth.hz(88), 0.45f);
        chime(s, 0.04f, Synth.hz(100), 0.3f);
        return Synth.effect("buttonClick3", s, 0.75f);
    }

    /// <summary>Two low, rough buzzes: "no".</summary>
    public static AudioClip refusal()
    {
        var s = new float[Synth.length(0.34f)];
        foreach (var start in (float[])[0f, 0.17f])
        {
            Synth.addNote(s, start, 0.14f, 130, square, 0.8f, 0.004f, 0);
            Synth.addNote(s, start, 0.14f, 137, square, 0.5f, 0.004f, 0);
        }

        return Synth.effect("buttonClickFail", Synth.lowPass(s, 2500), 0.7f);
    }

    /// <summary>Noise through a band that sweeps up and back down, swelling and fading.</summary>
    public static AudioClip whoosh()
    {
        const float duration = 0.5f;
        var air = Synth.bandPass(new NoiseSource(23).fill(Synth.length(duration)), t => 350 * MathF.Pow(8, MathF.Sin(MathF.PI * t / duration)), 0.9f);
        var s = new float[air.Length];
        Synth.addShaped(s, 0, air, t => MathF.Pow(MathF.Sin(MathF.PI * t / duration), 2));
        return Synth.effect("carChangeSound", s, 0.7f);
    }

    /// <summary>A blast of noise that darkens as it dies, a falling thump under it, and crackles.</summary>
    public static AudioClip explosion()
    {
        const float duration = 1.8f;
        var s = new float[Synth.length(duration)];
        var rumble = Synth.lowPass(new NoiseSource(37).fill(s.Length), t => 150 + 1500 * MathF.Exp(-t / 0.15f));
        Synth.addShaped(s, 0, rumble, t => 2.5f * Synth.envelope(t, 0.004f, 0.5f, duration));
        Synth.addTone(s, 0, 0.6f, t => 30 + 50 * MathF.Exp(-t / 0.08f), [1f, 0.3f], t => 0.4f * Synth.envelope(t, 0.003f, 0.2f, 0.6f));
        var timing = new NoiseSource(41);
        for (var i = 0; i < 14; i++)
        {
            var at = 0.05f + 0.3f * (timing.next() + 1);
            var crack = Synth.highPass(new NoiseSource((uint)(100 + i)).fill(Synth.length(0.015f)), 2000);
            Synth.addShaped(s, at, crack, t => 0.25f * MathF.Exp(-t / 0.004f));
        }

        return Synth.effect("explosionSound", s, 0.9f);
    }

    /// <summary>A struck bar: the note, and an overtone off the harmonic series that dies sooner.</summary>
    private static void chime(float[] s, float start, float frequency, float duration)
    {
        Synth.addNote(s, start, duration, frequency, bell, 1f, 0.002f, duration / 4);
        Synth.addNote(s, start, duration / 2, frequency * 2.76f, sine, 0.35f, 0.001f, duration / 12);
    }
}
