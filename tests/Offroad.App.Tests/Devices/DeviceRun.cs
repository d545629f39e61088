using System.Numerics;
using Offroad.App.Devices;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.App.Tests.Devices;

/// <summary>A headless run with the driving interface on screen, fed by device frames as the window feeds it.</summary>
internal sealed class DeviceRun : IDisposable
{
    public DeviceRun(controlType type = controlType.LRButtons)
    {
        Host = new GameHost(new GameHostOptions { Log = new Log() });
        GameSettings.setControlType(type);
        Host.Runtime.Scenes.Register("controls", () => OnScreenControls.build());
        Host.StartScene("controls");
        Host.Step();
    }

    public GameHost Host { get; }

    /// <summary>Feeds one device frame and plays a frame.</summary>
    public void Frame(DeviceFrame devices)
    {
        TouchFeeder.Apply(Host.Input, devices, OnScreenControls.screenPointOf);
        Host.Step();
    }

    public void Hold(params string[] controls) => Frame(new DeviceFrame(controls.ToHashSet(), null, 0));

    public void Dispose() => Host.Dispose();
}

internal static class Held
{
    public static Vector2 PointOf(string control) =>
        OnScreenControls.screenPointOf(control) ?? throw new InvalidOperationException($"'{control}' is not on the screen");
}
