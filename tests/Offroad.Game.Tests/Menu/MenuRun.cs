using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Menu;

namespace Offroad.Game.Tests.Menu;

/// <summary>
/// A headless run with the real loader and menu; each place a level can open is an empty scene of its
/// name, so that a test sees which one the menu loaded without building the ground.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public MenuRun(IKeyValueStore? store = null)
    {
        Run = new GameRun(store);
        GameContent.register(Host.Runtime);
        foreach (var place in GameContent.Locations.Append(GameContent.Arena))
            Host.Runtime.Scenes.Register(place, () => new GameObject("Ground of " + place));
    }

    public GameRun Run { get; }

    public GameHost Host => Run.Host;

    public string Scene => Host.Runtime.Scenes.ActiveSceneName;

    /// <summary>Opens the menu and lets its first frames run.</summary>
    public void OpenMenu()
    {
        Host.StartScene("menu");
        Host.Step(3);
    }

    public static T Find<T>()
        where T : class => GameObject.FindAll<T>(includeInactive: true).Single();

    public static GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no shown object {name}");

    /// <summary>A finger down on a shown object and lifted there, as a player taps it.</summary>
    public void Tap(string name) => Tap(PointOf(Object(name)));

    public void Tap(Vector2 point)
    {
        Host.Input.Press(0, point);
        Host.Step();
        Host.Input.Release(0);
        Host.Step();
    }

    /// <summary>Where an object shows on the screen: the interface's before the interface camera, the rest before the main one.</summary>
    public static Vector2 PointOf(GameObject target)
    {
        var ui = GameObject.Find(ControlNames.uiCamera)!.GetComponent<Camera>()!;
        var camera = target.Layer == ui.GameObject.Layer ? ui : Camera.Main!;
        var point = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(point.X, point.Y);
    }

    public static bool Shown(string name) => GameObject.Find(name) != null;

    /// <summary>Stars earned with a vehicle, as a won level stores them.</summary>
    public static void Earn(string vehicle, int level, int stars)
    {
        PlayerModel.instance.setLevelStars(vehicle, level, stars);
        PlayerModel.instance.setTotalStars(PlayerModel.instance.getTotalStars() + stars);
    }

    public int Events(string name) => Run.Analytics.events.Count(e => e == name);

    public void Dispose() => Run.Dispose();
}
