/*
 * Carries driving values from the registry to the gauges on the same object. Start sorts those
 * gauges into roles once, so a gauge added later is not fed. Update then converts the speed to the
 * chosen units and writes the values to each gauge found; a design may lack any of the roles.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Platform;

namespace Offroad.Game.Hud;

/// <summary>Feeds the gauges of one speedometer design with the speed, gear and engine speed the level driver publishes.</summary>
public sealed class SpeedometerControl : Behaviour
{
    // 80 % of the true speed: 0.8 × 3.6 from metres per second, and that × 0.6214 for miles.
    private const float kmhMultiplier = 2.88f;
    private const float mphMultiplier = 1.7896f;

    private IGauge[] present = [];
    private readonly FigureText<speedUnits> unitText = new(static units => units.ToString());
    private readonly FigureText<int> gearText = new(static gear => WholeNumberTexts.of(gear));

    public IGauge? oSpeedoForSpeed { get; private set; }

    public IGauge? oSpeedoForTurbo { get; private set; }

    public IGauge? oSpeedoForRPM { get; private set; }

    public float speedMultiplier { get; private set; }

    protected override void Start()
    {
        foreach (var gauge in GameObject.GetComponents<IGauge>())
        {
            // A name not listed here counts as the turbo gauge. If two gauges share a role, the
            // later one replaces the earlier and the earlier is not fed.
            switch (gauge.controlName)
            {
                case "Speedo" or "Speed":
                    oSpeedoForSpeed = gauge;
                    break;
                case "RPM":
                    oSpeedoForRPM = gauge;
                    break;
                default:
                    oSpeedoForTurbo = gauge;
                    break;
            }
        }

        // OfType drops the roles left null, so Update needs no null checks in its loop.
        present = new[] { oSpeedoForSpeed, oSpeedoForRPM, oSpeedoForTurbo }.OfType<IGauge>().ToArray();
    }

    protected override void Update()
    {
        var units = GameSettings.getSpeedUnits();
        // Units other than KMH are treated as miles: a published speed of 25 shows as 72 in the
        // first case and as about 44.7 in the second.
        speedMultiplier = units == speedUnits.KMH ? kmhMultiplier : mphMultiplier;
        var rpm = Registry.getFloat("show_motor_rpm");
        foreach (var gauge in present)
        {
            gauge.unitText = unitText.of(units);
            gauge.gearText = gearText.of(Registry.getInt("show_gear"));
            gauge.speed = Registry.getFloat("show_speed") * speedMultiplier;
            gauge.rpm = rpm;
        }

        // Must come after the loop, which has just written the road speed to this gauge. Only a
        // design with both a rev counter and a turbo gauge gets the engine speed here; a rev
        // counter without a turbo gauge keeps the road speed.
        if (oSpeedoForRPM != null && oSpeedoForTurbo != null)
            oSpeedoForRPM.speed = rpm;
    }
}
