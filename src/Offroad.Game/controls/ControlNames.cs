namespace Offroad.Game.Controls;

/// <summary>Object names of the on-screen driving controls; a control is known only by its name.</summary>
public static class ControlNames
{
    public const string uiCamera = "UICamera";
    public const string gasPedal = "GasPedal";
    public const string reversePedal = "ReversePedal";
    public const string rollLeft = "RollLeft";
    public const string rollRight = "RollRight";
    public const string steeringWheel = "SteeringWheel";
    public const string handBrake = "HandBrake";
    public const string switchCamera = "SwitchCamera";
    public const string refreshButton = "RefreshButton";
    public const string pause = "Pause";
}
