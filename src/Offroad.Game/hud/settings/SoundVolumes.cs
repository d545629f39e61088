using System.Globalization;
using Offroad.Engine;

namespace Offroad.Game.Hud.Settings;

/// <summary>
/// The player's master, music and effects volumes, 0…1, kept in the store and put on the run's mix as soon as they
/// change; <see cref="apply"/> puts the stored ones on when the sound starts.
/// </summary>
public static class SoundVolumes
{
    public const string masterKey = "MasterVolume";
    public const string musicKey = "MusicVolume";
    public const string effectsKey = "EffectsVolume";

    /// <summary>Presses of − or + from silence to full.</summary>
    public const int steps = 10;

    private static AudioMix mix => Runtime.Current.Audio.Mix;

    public static float master
    {
        get => read(masterKey);
        set => mix.Master = write(masterKey, value);
    }

    public static float music
    {
        get => read(musicKey);
        set => mix.Music = write(musicKey, value);
    }

    public static float effects
    {
        get => read(effectsKey);
        set => mix.Effects = write(effectsKey, value);
    }

    /// <summary>The stored volumes onto the mix.</summary>
    public static void apply()
    {
        mix.Master = master;
        mix.Music = music;
        mix.Effects = effects;
    }

    /// <summary>The volume some presses up (or down), on the grid of presses, so that full and silent are always reached.</summary>
    public static float stepped(float volume, int presses) => Math.Clamp((MathF.Round(volume * steps) + presses) / steps, 0f, 1f);

    public static string caption(float volume) => ((int)MathF.Round(volume * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    // Unreadable or out of range is read as the default, full volume.
    private static float read(string key) =>
        float.TryParse(Prefs.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var volume) && volume is >= 0f and <= 1f ? volume : 1f;

    private static float write(string key, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        Prefs.SetString(key, volume.ToString("R", CultureInfo.InvariantCulture));
        return volume;
    }
}
