using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Controls;

/// <summary>For runs that let the autopilot play: it survives scene loads and puts a fresh autopilot into every level opened.</summary>
public sealed class AutopilotHost : Behaviour
{
    private GameScript? drivenLevel;

    /// <summary>The pace each autopilot drives at: its share of its best speed.</summary>
    public float speedShare { get; set; } = 1f;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        var level = GameScript.instance;
        if (level == null || level == drivenLevel)
            return;
        drivenLevel = level;
        // A scene object: it goes with its level, so the next level gets one that knows nothing of this course.
        new GameObject("Autopilot").AddComponent<Autopilot>().speedShare = speedShare;
    }
}
