using Offroad.Engine;
using Offroad.Game.Services;

namespace Offroad.Game.Data;

/// <summary>The graphics quality mode: stored on the device, applied to anti-aliasing and texture filtering.</summary>
public static class QualityManager
{
    public const QualityMode defaultMode = QualityMode.HIGH;

    private const string ModeKey = "QualityManager_qualitymode";

    public enum QualityMode
    {
        NONE = 0,
        LOW = 1,
        NORMAL = 2,
        HIGH = 3,
        SUPER = 4,
    }

    private static Applied applied => Runtime.Current.Single(() => new Applied());

    /// <summary>The stored mode, read afresh every time; setting it also marks it applied in this run.</summary>
    public static QualityMode currentMode
    {
        get => StoredEnum.read<QualityMode>(ModeKey) ?? defaultMode;
        set
        {
            applied._currentMode = value;
            StoredEnum.write(ModeKey, value);
        }
    }

    /// <summary>Reports the stored mode, then applies it.</summary>
    public static void setQualitySettings()
    {
        NativeController.trackEvent("quality " + currentMode);
        setQualitySettings(currentMode);
    }

    /// <summary>Applies a mode; the mode already applied in this run costs nothing.</summary>
    public static void setQualitySettings(QualityMode mode)
    {
        if (mode == applied._currentMode)
            return;
        switch (mode)
        {
            case QualityMode.LOW:
                apply(0, AnisotropicFiltering.Disable);
                break;
            case QualityMode.NORMAL:
                apply(0, AnisotropicFiltering.Enable);
                break;
            case QualityMode.HIGH:
                apply(0, AnisotropicFiltering.ForceEnable);
                break;
            case QualityMode.SUPER:
                apply(2, AnisotropicFiltering.ForceEnable);
                break;
        }

        currentMode = mode;
    }

    private static void apply(int samples, AnisotropicFiltering filtering)
    {
        GraphicsQuality.antiAliasing = samples;
        GraphicsQuality.anisotropicFiltering = filtering;
    }

    private sealed class Applied
    {
        public QualityMode _currentMode = QualityMode.NONE;
    }
}
