using Offroad.Engine;

namespace Offroad.Game.Data;

public enum AnisotropicFiltering
{
    Disable,

    /// <summary>Each texture asks for it.</summary>
    Enable,

    /// <summary>Every texture is filtered.</summary>
    ForceEnable,
}

/// <summary>The rendering settings chosen by the quality mode for this run; the window reads and applies them.</summary>
public static class GraphicsQuality
{
    private static Settings settings => Runtime.Current.Single(() => new Settings());

    /// <summary>Anti-aliasing samples; 0 is off.</summary>
    public static int antiAliasing
    {
        get => settings.antiAliasing;
        set => settings.antiAliasing = value;
    }

    public static AnisotropicFiltering anisotropicFiltering
    {
        get => settings.anisotropicFiltering;
        set => settings.anisotropicFiltering = value;
    }

    private sealed class Settings
    {
        public int antiAliasing;
        public AnisotropicFiltering anisotropicFiltering = AnisotropicFiltering.Enable;
    }
}
