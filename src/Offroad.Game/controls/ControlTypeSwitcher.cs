using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Controls;

/// <summary>Shows the wheel or the left/right buttons as the control-type setting asks, and follows changes made during play.</summary>
public sealed class ControlTypeSwitcher : Behaviour
{
    private const int checkEveryFrames = 40;

    public controlType currentControlType { get; private set; }

    public GameObject? steeringWheel { get; set; }

    public GameObject? leftRightButtons { get; set; }

    public int frameCounter { get; private set; }

    protected override void Start()
    {
        currentControlType = GameSettings.getControlType();
        refreshControls();
    }

    protected override void Update()
    {
        // The pause menu can change the setting; a check every few frames is soon enough.
        if (frameCounter % checkEveryFrames == 0 && GameSettings.getControlType() != currentControlType)
        {
            currentControlType = GameSettings.getControlType();
            refreshControls();
        }

        frameCounter++;
    }

    public void refreshControls()
    {
        var buttons = currentControlType == controlType.LRButtons;
        steeringWheel?.SetActive(currentControlType == controlType.SWheel);
        leftRightButtons?.SetActive(buttons);
    }
}
