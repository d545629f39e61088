using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

/// <summary>A run with the driving interface built in a scene and fingers pressed on controls by name.</summary>
internal sealed class ControlsRun : IDisposable
{
    public const string sceneName = "controls";

    private readonly GameRun run = new();

    public ControlsRun(controlType type = controlType.LRButtons)
    {
        GameSettings.setControlType(type);
        Host.Runtime.Scenes.Register(sceneName, () =>
        {
            // Readers on both sides of the input pass in the frame order.
            Early = new GameObject("EarlyReader").AddComponent<InputReader>();
            OnScreenControls.build();
            Late = new GameObject("LateReader").AddComponent<InputReader>();
        });
        Host.StartScene(sceneName);
        Host.Step();
    }

    public GameHost Host => run.Host;

    public CaptureLogSink LogLines => run.LogLines;

    public InputReader Early { get; private set; } = null!;

    public InputReader Late { get; private set; } = null!;

    public static InputManager Manager => GameObject.FindAll<InputManager>().Single();

    public static Vector2 pointOf(string control) =>
        OnScreenControls.screenPointOf(control) ?? throw new InvalidOperationException($"'{control}' is not on the screen");

    public void press(int finger, string control, Vector2 offset = default) => Host.Input.Press(finger, pointOf(control) + offset);

    /// <summary>A finger down for one frame and lifted before the next.</summary>
    public void tap(int finger, string control)
    {
        press(finger, control);
        Host.Step();
        Host.Input.Release(finger);
        Host.Step();
    }

    public void Dispose() => run.Dispose();
}

/// <summary>Records, frame by frame, the one-frame values an object of the scene sees in its update.</summary>
internal sealed class InputReader : Behaviour
{
    public List<(bool SwitchCamera, bool Refresh, string Clicked)> frames { get; } = [];

    protected override void Update() => frames.Add((InputManager.switchCamera, InputManager.refresh, InputManager.clickedButton));
}
