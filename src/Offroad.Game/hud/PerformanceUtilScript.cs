using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Services;

namespace Offroad.Game.Hud;

/// <summary>
/// Applies the stored quality mode when its scene starts, averages the frame rate, and every 10 s
/// reports the rate's bucket and moves the quality mode to the one the bucket calls for. Shows the rate
/// in the top right corner while the player's settings ask for it.
/// </summary>
public sealed class PerformanceUtilScript : Behaviour
{
    private static Average average => Runtime.Current.Single(() => new Average());

    /// <summary>Under the camera and reset controls of the top right corner, clear of every other widget.</summary>
    public static readonly Vector2 cornerOffset = new(-0.09f, -0.165f);

    /// <summary>Shows the frame rate on screen; follows the player's setting every frame.</summary>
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
        holdInCorner();
        Invoke(nameof(sendAnalytics), 5f);
        InvokeRepeating(nameof(sendAnalytics), 15f, 10f);
        QualityManager.setQualitySettings();
    }

    /// <summary>One sample per drawn frame, taken only while the game runs at normal speed.</summary>
    protected override void LateUpdate()
    {
        showGUI = DesktopSettings.showFps;
        if (!showGUI && textMesh is { Text.Length: > 0 })
            textMesh.Text = "";
        // A frame of no length has no rate.
        if (Time.TimeScale != 1 || Time.DeltaTime <= 0)
            return;
        var fps = 1f / Time.DeltaTime;
        if (showGUI)
            showRate(fps);
        avgFPS = avgFPS == 0 ? fps : (avgFPS + fps) * 0.5f;
    }

    private void holdInCorner()
    {
        if (GameObject.Find(ControlNames.uiCamera)?.GetComponent<Camera>() is not { } camera)
            return;
        var placement = GameObject.AddComponent<ScreenAnchor>();
        placement.anchor = Vector2.One;
        placement.offset = cornerOffset;
        placement.depth = Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        placement.camera = camera;
        placement.place();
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
