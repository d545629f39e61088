using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Platform;

namespace Offroad.Game.Hud;

/// <summary>Builds the speedometer with its four designs, all hidden until the vehicle's own is chosen.</summary>
internal static class SpeedometerDesigns
{
    public const string tag = "Speedometer";

    private const float rpmLimit = 8000f;

    public static SpeedometerScript build(Transform parent, Vector3 localPosition)
    {
        var holder = OverlayParts.group(parent, "Speedometer", localPosition);
        holder.Tag = tag;
        var script = holder.AddComponent<SpeedometerScript>();

        // One large dial with the engine speed along its rim.
        script.speedometer1 = design(holder, "Speedometer1",
            new DialGauge { controlName = "Speedo", radius = 0.11f, maxValue = 240, maxRpm = rpmLimit });

        // Speed and rev counter side by side.
        var cyan = new Color(0.55f, 0.9f, 1f, 0.9f);
        script.speedometer2 = design(holder, "Speedometer2",
            new DialGauge { controlName = "Speed", radius = 0.1f, center = new(-0.1f, 0, 0), maxValue = 200, colour = cyan },
            new DialGauge { controlName = "RPM", radius = 0.07f, center = new(0.1f, -0.02f, 0), maxRpm = rpmLimit, needleFollowsRpm = true, showsTexts = false, colour = cyan });

        // Speed and a small boost dial that follows the engine.
        var amber = new Color(1f, 0.75f, 0.35f, 0.9f);
        script.speedometer3 = design(holder, "Speedometer3",
            new DialGauge { controlName = "Speedo", radius = 0.1f, center = new(-0.05f, 0, 0), maxValue = 220, colour = amber, needleColour = new(0.3f, 0.9f, 1f) },
            new DialGauge { controlName = "Turbo", radius = 0.055f, center = new(0.12f, -0.03f, 0), maxRpm = rpmLimit, needleFollowsRpm = true, showsTexts = false, colour = amber });

        // Speed in the middle, rev counter and boost dial at its sides.
        script.speedometer4 = design(holder, "Speedometer4",
            new DialGauge { controlName = "Speed", radius = 0.1f, maxValue = 260 },
            new DialGauge { controlName = "RPM", radius = 0.07f, center = new(-0.17f, -0.02f, 0), maxRpm = rpmLimit, needleFollowsRpm = true, showsTexts = false },
            new DialGauge { controlName = "Turbo", radius = 0.055f, center = new(0.16f, -0.03f, 0), maxRpm = rpmLimit, needleFollowsRpm = true, showsTexts = false });
        return script;
    }

    /// <summary>Every gauge on a plate of its own, its letters rimmed.</summary>
    private static GameObject design(GameObject holder, string name, params DialGauge[] gauges)
    {
        var design = OverlayParts.group(holder.Transform, name, Vector3.Zero, active: false);
        foreach (var gauge in gauges)
        {
            gauge.faceColour = HudLook.plate;
            gauge.textOutline = HudLook.outline;
            design.AddComponent(gauge);
        }

        design.AddComponent<SpeedometerControl>();
        return design;
    }
}
