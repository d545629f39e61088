using Offroad.Engine;

namespace Offroad.Game.Content.Sound;

/// <summary>
/// Eight bars of driving rock in A minor at 120 beats a minute: drums, bass, a pad and a lead. Every note is
/// written round the loop, so a tail that rings past the last bar sounds over the first, as it would on repeat.
/// </summary>
internal static class MusicLoop
{
    private const float beat = 0.5f;
    private const int beatsPerBar = 4;

    private static readonly float[] bassTone = [1f, 0.6f, 0.35f, 0.2f, 0.1f];
    private static readonly float[] padTone = [1f, 0.45f, 0.2f, 0.1f];
    private static readonly float[] leadTone = [1f, 0.35f, 0.18f, 0.08f];

    // One chord a bar: its bass root and the three notes of the pad (MIDI numbers).
    private static readonly (int Root, int[] Pad)[] chords =
    [
        (45, [57, 60, 64]), // A minor
        (41, [53, 57, 60]), // F
        (48, [55, 60, 64]), // C
        (43, [55, 59, 62]), // G
        (45, [57, 60, 64]),
        (41, [53, 57, 60]),
        (43, [55, 59, 62]),
        (40, [56, 59, 64]), // E, leading back to A minor
    ];

    // The lead, bar by bar: (beat in the bar, length in beats, note).
    private static readonly (float Beat, float Beats, int Note)[][] melody =
    [
        [(0, 1, 76), (1, 0.5f, 74), (1.5f, 0.5f, 72), (2, 1, 69), (3, 1, 72)],
        [(0, 1.5f, 72), (1.5f, 0.5f, 74), (2, 2, 77)],
        [(0, 1, 76), (1, 1, 79), (2, 1, 76), (3, 1, 72)],
        [(0, 2, 74), (2, 1, 71), (3, 1, 74)],
        [(0, 1, 76), (1, 0.5f, 79), (1.5f, 0.5f, 76), (2, 1, 74), (3, 1, 72)],
        [(0, 1, 69), (1, 1, 72), (2, 2, 77)],
        [(0, 1, 79), (1, 1, 77), (2, 1, 74), (3, 1, 71)],
        [(0, 2, 71), (2, 1, 68), (3, 1, 71)],
    ];

    // Bass in eighths over the root: octave jumps and a fifth to push the bar on.
    private static readonly int[] bassSteps = [0, 0, 12, 0, 0, 0, 12, 7];

    private static float barSeconds => beat * beatsPerBar;

    public static AudioClip build()
    {
        var s = new float[Synth.length(chords.Length * barSeconds)];
        var noise = new NoiseSource(0xD2C7);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var start = bar * barSeconds;
            drums(s, start, noise);
            var (root, pad) = chords[bar];
            for (var step = 0; step < bassSteps.Length; step++)
                Synth.addNote(s, start + step * beat / 2, beat / 2 * 0.9f, Synth.hz(root + bassSteps[step]), bassTone, 0.5f, 0.005f, 0.18f, wrap: true);
            foreach (var note in pad)
                Synth.addNote(s, start, barSeconds + 0.3f, Synth.hz(note), padTone, 0.12f, 0.15f, 2.5f, wrap: true);
            foreach (var (at, beats, note) in melody[bar])
                lead(s, start + at * beat, beats * beat, Synth.hz(note));
        }

        return Synth.loop("music", s, 0.6f);
    }

    /// <summary>Kick on one, three and the half after, snare on two and four, a hi-hat every eighth.</summary>
    private static void drums(float[] s, float barStart, NoiseSource noise)
    {
        foreach (var at in (float[])[0, 2, 2.5f])
            Synth.addTone(s, barStart + at * beat, 0.3f, t => 45 + 65 * MathF.Exp(-t / 0.03f), [1f, 0.2f], t => 0.9f * Synth.envelope(t, 0.002f, 0.12f, 0.3f), wrap: true);
        foreach (var at in (float[])[1, 3])
        {
            var rattle = Synth.highPass(noise.fill(Synth.length(0.2f)), 900);
            Synth.addShaped(s, barStart + at * beat, rattle, t => 0.45f * Synth.envelope(t, 0.001f, 0.07f, 0.2f), wrap: true);
            Synth.addNote(s, barStart + at * beat, 0.12f, 190, [1f], 0.3f, 0.001f, 0.04f, wrap: true);
        }

        for (var eighth = 0; eighth < beatsPerBar * 2; eighth++)
        {
            var tick = Synth.highPass(noise.fill(Synth.length(0.05f)), 6000);
            var gain = eighth % 2 == 0 ? 0.22f : 0.14f;
            Synth.addShaped(s, barStart + eighth * beat / 2, tick, t => gain * Synth.envelope(t, 0.0005f, 0.015f, 0.05f), wrap: true);
        }
    }

    /// <summary>A lead note with a little vibrato that comes in after its start.</summary>
    private static void lead(float[] s, float start, float duration, float frequency)
    {
        var length = duration * 0.95f + 0.08f;
        Synth.addTone(
            s, start, length,
            t => frequency * (1 + 0.005f * MathF.Min(1, t / 0.3f) * MathF.Sin(2 * MathF.PI * 5.5f * t)),
            leadTone,
            t => 0.35f * Synth.envelope(t, 0.01f, 0.8f, length),
            wrap: true);
    }
}
