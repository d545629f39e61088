using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Hud;

/// <summary>
/// Applies the stored quality mode when its scene starts, averages the frame rate, and every 10 s
/// reports the rate's bucket and moves the quality mode to the one the bucket calls for.
/// </summary>
public sealed class PerformanceUtilScript : Behaviour
{
    private static Average average => Runtime.Current.Single(() => new Average());

    /// <summary>Shows the frame rate on screen.</summary>
    public bool showGUI { get; set; }

    public string FPSstring { get; private set; } = "";

    /// <summary>Game second after which the shown rate is refreshed.</summary>
    public float FPSupdateTime { get; private set; }

    /// <summary>The text the rate is shown in.</summary>
    public TextMesh? textMesh { get; set; }

    /// <summary>Running average of the frame rate since the last report; 0 = no sample.</summary>
    public static float avgFPS
    {
        get => average.value;
        set => average.value = value;
    }

    protected override void Start()
    {
        textMesh ??= GetComponent<TextMesh>();
        Invoke(nameof(sendAnalytics), 5f);
        InvokeRepeating(nameof(sendAnalytics), 15f, 10f);
        QualityManager.setQualitySettings();
    }

    /// <summary>One sample per drawn frame, taken only while the game runs at normal speed.</summary>
    protected override void LateUpdate()
    {
        // A frame of no length has no rate.
        if (Time.TimeScale != 1 || Time.DeltaTime <= 0)
            return;
        var fps = 1f / Time.DeltaTime;
        if (showGUI)
            showRate(fps);
        avgFPS = avgFPS == 0 ? fps : (avgFPS + fps) * 0.5f;
    }

    private void showRate(float fps)
    {
        if (Time.Now > FPSupdateTime)
        {
            FPSstring = "FPS: " + fps.ToString("#.00", CultureInfo.InvariantCulture);
            FPSupdateTime = Time.Now + 0.5f;
        }

        if (textMesh != null)
            textMesh.Text = FPSstring;
    }

    public void sendAnalytics()
    {
        if (avgFPS == 0)
            return;
        var (name, mode) = avgFPS switch
        {
            < 25 => ("FPS 0-25", QualityManager.QualityMode.LOW),
            < 30 => ("FPS 25-30", QualityManager.QualityMode.NORMAL),
            < 35 => ("FPS 30-35", QualityManager.QualityMode.HIGH),
            < 40 => ("FPS 35-40", QualityManager.QualityMode.HIGH),
            _ => ("FPS 40+", QualityManager.QualityMode.SUPER),
        };
        NativeController.trackEvent(name);
        QualityManager.setQualitySettings(mode);
        avgFPS = 0;
    }

    private sealed class Average
    {
        public float value;
    }
}
