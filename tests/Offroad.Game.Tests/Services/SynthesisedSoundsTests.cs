/*
 * Measures the generated clips as sample data instead of playing them. The constructor has
 * GameSounds fill the clip fields of a SoundEffects component, and the clips table joins those
 * with the engine and music loops under the names the tests use. One test examines each clip
 * alone, one compares them in pairs, and one builds them a second time to show that the result
 * does not vary.
 */
using Offroad.Engine;
using Offroad.Game.Content.Sound;
using Offroad.Game.Services;

namespace Offroad.Game.Tests.Services;

/// <summary>What a listener would hear as a fault: silence, clipping, a hum of offset, clicks at the ends, a seam in a loop, one sound standing in for another.</summary>
public sealed class SynthesisedSoundsTests : IDisposable
{
    private readonly GameRun run = new();
    private readonly SoundEffects effects;

    public SynthesisedSoundsTests()
    {
        effects = new GameObject("SoundEffects").AddComponent<SoundEffects>();
        GameSounds.setClips(effects);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Rebuilt on each access from the current fields, so a clip that was not assigned shows up as
    /// a null value and fails the IsType check in the tests.
    /// </summary>
    private Dictionary<string, AudioClip?> clips => new()
    {
        ["checkPointSound"] = effects.checkPointSound,
        ["deathSound"] = effects.deathSound,
        ["winSound"] = effects.winSound,
        ["pauseSound"] = effects.pauseSound,
        ["buttonClick"] = effects.buttonClick,
        ["buttonClick2"] = effects.buttonClick2,
        ["buttonClick3"] = effects.buttonClick3,
        ["buttonClickFail"] = effects.buttonClickFail,
        ["carChangeSound"] = effects.carChangeSound,
        ["explosionSound"] = effects.explosionSound,
        ["engine"] = GameSounds.engine,
        ["music"] = GameSounds.music,
    };

    [Theory]
    [InlineData("checkPointSound", false)]
    [InlineData("deathSound", false)]
    [InlineData("winSound", false)]
    [InlineData("pauseSound", false)]
    [InlineData("buttonClick", false)]
    [InlineData("buttonClick2", false)]
    [InlineData("buttonClick3", false)]
    [InlineData("buttonClickFail", false)]
    [InlineData("carChangeSound", false)]
    [InlineData("explosionSound", false)]
    [InlineData("engine", true)]
    [InlineData("music", true)]
    public void A_clip_is_audible_within_range_centred_and_clean_where_it_ends(string name, bool loops)
    {
        var clip = Assert.IsType<AudioClip>(clips[name]);
        var s = clip.Samples;

        Assert.True(clip.Length >= 0.05f, $"{name} lasts {clip.Length} s");
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1, $"{name} has a sample {x}"));
        // The loudest sample decides: below 0.3 the clip counts as too quiet, and 1 is full scale.
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 1f);
        // The mean of the samples is the constant offset of the wave, which should be close to
        // zero.
        Assert.InRange(s.Average(), -0.005f, 0.005f);
        if (loops)
        {
            // Where the end runs into the start, the wave moves no more than it does around there.
            var jump = MathF.Abs(s[0] - s[^1]);
            // Averages 64 steps, the last 32 and the first 32 of the clip. With an average step of
            // 0.01, a seam of up to 0.03 passes.
            var nearby = steps(s, s.Count - 33, s.Count - 1).Concat(steps(s, 0, 32)).Average();
            Assert.True(jump <= 3 * nearby, $"{name} jumps {jump} at its seam, against {nearby} nearby");
        }
        else
        {
            // A clip played once starts from and returns to silence, so both its ends must lie
            // near zero; a loop has no such need, only a smooth seam.
            Assert.InRange(s[0], -0.01f, 0.01f);
            Assert.InRange(s[^1], -0.01f, 0.01f);
        }
    }

    [Fact]
    public void Every_clip_is_its_own_sound()
    {
        var all = clips.Values.Select(c => Assert.IsType<AudioClip>(c)).ToList();

        // Starting b after a visits each pair once and never compares a clip with itself, which
        // would give 1.
        for (var a = 0; a < all.Count; a++)
        {
            for (var b = a + 1; b < all.Count; b++)
                Assert.True(MathF.Abs(correlation(all[a], all[b])) < 0.9f, $"{all[a].Name} sounds like {all[b].Name}");
        }
    }

    /// <summary>
    /// The clips made in the constructor are compared sample by sample with fresh builds, so a
    /// generator that carries state from one build to the next is caught.
    /// </summary>
    [Fact]
    public void The_same_sounds_come_out_every_time()
    {
        // The noisy ones above all: a noise source shared between builds would change them.
        Assert.Equal(effects.explosionSound!.Samples, EffectSounds.explosion().Samples);
        Assert.Equal(effects.carChangeSound!.Samples, EffectSounds.whoosh().Samples);
        Assert.Equal(effects.buttonClick!.Samples, EffectSounds.click().Samples);
        Assert.Equal(GameSounds.engine.Samples, EngineSound.build().Samples);
        Assert.Equal(GameSounds.music.Samples, MusicLoop.build().Samples);
    }

    /// <summary>
    /// The upper bound is exclusive, and step i reads sample i + 1, so to may be at most the index
    /// of the last sample.
    /// </summary>
    private static IEnumerable<float> steps(IReadOnlyList<float> s, int from, int to) =>
        Enumerable.Range(from, to - from).Select(i => MathF.Abs(s[i + 1] - s[i]));

    /// <summary>Over the length both share: 1 for the same wave, near 0 for unrelated ones.</summary>
    private static float correlation(AudioClip a, AudioClip b)
    {
        var (ab, aa, bb) = (0.0, 0.0, 0.0);
        for (var i = 0; i < Math.Min(a.Samples.Count, b.Samples.Count); i++)
        {
            ab += a.Samples[i] * b.Samples[i];
            aa += a.Samples[i] * a.Samples[i];
            bb += b.Samples[i] * b.Samples[i];
        }

        // The sums are kept in double because they run over whole clips; only the result is
        // narrowed.
        return (float)(ab / Math.Sqrt(aa * bb));
    }
}
