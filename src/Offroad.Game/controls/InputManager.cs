using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Platform;
using Offroad.Game.Play.Replays;

namespace Offroad.Game.Controls;

/// <summary>
/// Turns each frame's touches and tilt into the shared input state that the level driver, the popups
/// and the widgets read. One per level scene; the state itself lives for the whole run.
/// </summary>
public sealed class InputManager : Behaviour
{
    private const float refreshGuardSeconds = 1.5f;

    private static SharedInput shared => Runtime.Current.Single(() => new SharedInput());

    /// <summary>A finger is on "GasPedal" in this frame.</summary>
    public static bool gasPedal { get => shared.gasPedal; set => shared.gasPedal = value; }

    /// <summary>A finger is on "ReversePedal" in this frame.</summary>
    public static bool reversePedal { get => shared.reversePedal; set => shared.reversePedal = value; }

    /// <summary>A finger is on "RollRight" in this frame (steers right).</summary>
    public static bool leftButton { get => shared.leftButton; set => shared.leftButton = value; }

    /// <summary>A finger is on "RollLeft" in this frame (steers left).</summary>
    public static bool rightButton { get => shared.rightButton; set => shared.rightButton = value; }

    /// <summary>1 while a finger is on "HandBrake" in this frame, else 0.</summary>
    public static float handBrake { get => shared.handBrake; set => shared.handBrake = value; }

    public static bool switchCamera { get => shared.switchCamera; set => shared.switchCamera = value; }

    /// <summary>Flipped by every tap on "Pause"; cleared when a level scene starts.</summary>
    public static bool pause { get => shared.pause; set => shared.pause = value; }

    /// <summary>A tap on "RefreshButton" was accepted in this frame.</summary>
    public static bool refresh { get => shared.refresh; set => shared.refresh = value; }

    /// <summary>Name of the control tapped in this frame other than camera, pause and refresh; empty for none.</summary>
    public static string clickedButton { get => shared.clickedButton; set => shared.clickedButton = value; }

    /// <summary>Smoothed steering, −1…1, positive steers right.</summary>
    public static float roll { get => shared.roll; set => shared.roll = value; }

    public static float forward { get => shared.forward; set => shared.forward = value; }

    public static float reverse { get => shared.reverse; set => shared.reverse = value; }

    public Camera? uiCamera { get; private set; }

    /// <summary>Some touch lay on the wheel during the current scan.</summary>
    public bool steeringWheelActive { get; private set; }

    /// <summary>Game time of the last accepted refresh.</summary>
    public float timer { get; private set; }

    /// <summary>The steering target, −1…1.</summary>
    public float mRoll { get; private set; }

    public float rollVelocity { get; private set; }

    private static controlType currentType => GameSettings.getControlType();

    private RunRecorder? recorder;

    // What rays hit by default: everything but the layer made to be ignored.
    private static int raycastLayers => ~(1 << Layers.NameToLayer("Ignore Raycast"));

    protected override void Start()
    {
        uiCamera = GameObject.Find(ControlNames.uiCamera)?.GetComponent<Camera>();
        pause = false;
        recorder = GameObject.AddComponent<RunRecorder>();
    }

    protected override void Update()
    {
        // A replay's frames stand in for the devices; what this pass leaves is what a replay records.
        if (recorder?.playFrame() == true)
            return;
        refreshButtonValues();
        releaseSteeringTarget();
        detectClickOrTouch();
        applyHeldControls();
        applyTilt();
        smoothRoll();
        recorder?.recordFrame();
    }

    /// <summary>Clears the values that live for one frame; the pause toggle and the steering carry over.</summary>
    public void refreshButtonValues()
    {
        gasPedal = false;
        reversePedal = false;
        leftButton = false;
        rightButton = false;
        switchCamera = false;
        refresh = false;
        clickedButton = "";
        forward = 0;
        reverse = 0;
        handBrake = 0;
    }

    public void detectClickOrTouch()
    {
        for (var i = 0; i < Input.TouchCount; i++)
            touchHold(Input.GetTouch(i).Position, i);
    }

    /// <summary>Handles touch number <paramref name="touchID"/> of this frame at a screen position.</summary>
    public void touchHold(Vector2 position, int touchID)
    {
        if (uiCamera == null)
            return;
        // Triggers count: a control is any collider in front of the interface camera.
        if (!Physics.Raycast(uiCamera.ScreenPointToRay(position), out var hit, float.PositiveInfinity, raycastLayers, hitTriggers: true))
            return;
        var touch = Input.GetTouch(touchID);
        var name = hit.GameObject.Name;
        if (touch.Phase == TouchPhase.Began)
            tap(name);
        hold(name, touch, hit);
    }

    /// <summary>The device roll in degrees, −180…180.</summary>
    public static float getGyroRoll()
    {
        var r = GamePlatform.current.motionSensor.roll;
        if (MathF.Abs(r) > 180)
            r -= 360 * MathF.Sign(r);
        return r;
    }

    private void releaseSteeringTarget()
    {
        // The wheel was not touched during the previous scan.
        if (!steeringWheelActive && currentType == controlType.SWheel)
            mRoll = 0;
        steeringWheelActive = false;
        if (!leftButton && !rightButton && currentType == controlType.LRButtons)
            mRoll = 0;
    }

    private void tap(string name)
    {
        switch (name)
        {
            case ControlNames.switchCamera:
                switchCamera = true;
                break;
            case ControlNames.pause:
                pause = !pause;
                break;
            case ControlNames.refreshButton:
                if (Time.Now - timer <= refreshGuardSeconds)
                    return;
                refresh = true;
                timer = Time.Now;
                break;
            default:
                clickedButton = name;
                break;
        }
    }

    private void hold(string name, Touch touch, RaycastHit hit)
    {
        switch (name)
        {
            case ControlNames.steeringWheel:
                steeringWheelActive = true;
                if (touch.Phase == TouchPhase.Moved)
                    steerByWheel(touch, hit);
                break;
            case ControlNames.rollLeft:
                rightButton = true;
                break;
            case ControlNames.rollRight:
                leftButton = true;
                break;
            case ControlNames.handBrake:
                handBrake = 1;
                break;
            case ControlNames.gasPedal:
                gasPedal = true;
                break;
            case ControlNames.reversePedal:
                reversePedal = true;
                break;
        }
    }

    /// <summary>Dragging right over the top of the wheel, or left under its centre, turns it right.</summary>
    private void steerByWheel(Touch touch, RaycastHit hit)
    {
        mRoll = roll;
        var gain = MathF.Abs(roll) > 0.22f ? 0.25f : 0.055f;
        var aboveCentre = hit.Point.Y > hit.GameObject.Transform.Position.Y;
        var dx = touch.DeltaPosition.X;
        mRoll = Math.Clamp(aboveCentre ? mRoll + gain * dx : mRoll - gain * dx, -1f, 1f);
    }

    private void applyHeldControls()
    {
        if (gasPedal)
            forward = 1;
        if (reversePedal)
            reverse = 1;
        if (leftButton)
            mRoll = 1;
        if (rightButton)
            mRoll = -1;
    }

    private void applyTilt()
    {
        if (!GamePlatform.current.motionSensor.enabled || currentType != controlType.Gyro)
            return;
        var g = getGyroRoll();
        var target = MathF.Abs(g) > 25 ? g / -42f : g / -75f;
        mRoll = Math.Clamp(target, -1f, 1f);
    }

    private void smoothRoll()
    {
        var smoothTime = mRoll == 0 ? 0.1f : currentType switch
        {
            controlType.Gyro => 0.1f,
            controlType.LRButtons => 0.35f,
            _ => 0.25f,
        };
        var velocity = rollVelocity;
        roll = SmoothDamp.step(roll, mRoll, ref velocity, smoothTime, Time.DeltaTime);
        rollVelocity = velocity;
    }

    private sealed class SharedInput
    {
        public bool gasPedal;
        public bool reversePedal;
        public bool leftButton;
        public bool rightButton;
        public float handBrake;
        public bool switchCamera;
        public bool pause;
        public bool refresh;
        public string clickedButton = "";
        public float roll;
        public float forward;
        public float reverse;
    }
}
