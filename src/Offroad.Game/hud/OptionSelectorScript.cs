using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Hud;

/// <summary>A highlight that glides to the chosen control type or speed unit and settles just behind it.</summary>
public sealed class OptionSelectorScript : Behaviour
{
    /// <summary>"controlType" or "speedUnits".</summary>
    public string type { get; set; } = "";

    /// <summary>The options in marker order: left/right buttons, wheel, tilt; or miles, kilometres.</summary>
    public List<Transform> options { get; } = [];

    /// <summary>Share of the remaining way covered each frame.</summary>
    public float speed { get; set; } = 0.5f;

    protected override void Start() => moveTowardsChoice();

    protected override void Update() => moveTowardsChoice();

    private void moveTowardsChoice()
    {
        if (markerIndex() is not { } index || index >= options.Count)
            return;
        var target = options[index].Position + Vector3.UnitZ;
        Transform.Position += speed * (target - Transform.Position);
    }

    private int? markerIndex() => type switch
    {
        "controlType" => GameSettings.getControlType() switch
        {
            controlType.LRButtons => 0,
            controlType.SWheel => 1,
            controlType.Gyro => 2,
            _ => null,
        },
        "speedUnits" => GameSettings.getSpeedUnits() switch
        {
            speedUnits.MPH => 0,
            speedUnits.KMH => 1,
            _ => null,
        },
        _ => null,
    };
}
