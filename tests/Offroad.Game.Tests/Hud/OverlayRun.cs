using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Hud;

/// <summary>A dressed level scene on flat ground, with the real driver and overlays, under every location's name.</summary>
internal sealed class OverlayRun : IDisposable
{
    private readonly GameRun run = new();

    public OverlayRun()
    {
        VehicleModels.register(Host.Runtime.Resources);
        Weather.register(Host.Runtime.Resources);
        FlagPictures.register(Host.Runtime.Resources);
        foreach (var scene in GameContent.Locations)
            Host.Runtime.Scenes.Register(scene, () => FlatLevelScene.build(withWall: false));
    }

    public GameHost Host => run.Host;

    public CaptureLogSink LogLines => run.LogLines;

    public IReadOnlyList<string> Events => run.Analytics.events;

    public static GameManager Manager => GameManager.instance;

    public static PopupMenuScript Popups => PopupMenuScript.instance ?? throw new InvalidOperationException("no popup controller");

    /// <summary>Chooses a level as the menu does, loads its scene and lets it start.</summary>
    public Level Play(string vehicle, int index, string? gameType = null)
    {
        var level = run.Choose(vehicle, index);
        if (gameType != null)
            level.gameType = gameType;
        GameManager.gameTypeHandler = null;
        Host.StartScene(level.scene);
        Host.Step(10);
        return level;
    }

    /// <summary>A finger down on a shown control for one frame, lifted before the next.</summary>
    public void Tap(string control)
    {
        var point = OnScreenControls.screenPointOf(control) ?? throw new InvalidOperationException($"'{control}' is not on the screen");
        Host.Input.Press(9, point);
        Host.Step();
        Host.Input.Release(9);
        Host.Step();
    }

    /// <summary>Ends the level and waits until its popup shows.</summary>
    public int Finish(Action end, Func<GameObject?> popup)
    {
        end();
        return Host.RunUntil(() => popup()?.ActiveSelf == true, 200, "the finish popup shows");
    }

    public static bool Shown(string name) => GameObject.Find(name) != null;

    public void Dispose() => run.Dispose();
}
