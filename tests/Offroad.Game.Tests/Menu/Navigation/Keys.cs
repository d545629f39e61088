using Offroad.Engine;
using Offroad.Game.Menu.Navigation;

namespace Offroad.Game.Tests.Menu.Navigation;

/// <summary>Menu commands pressed as the device layer presses them, and where the scene's focus is.</summary>
internal static class Keys
{
    /// <summary>One press, then frames enough for the tap it makes to begin and end.</summary>
    public static void Press(GameHost host, MenuCommand command, int frames = 3)
    {
        host.Input.PressMenuCommand(command);
        host.Step(frames);
    }

    public static void Press(GameHost host, params MenuCommand[] commands)
    {
        foreach (var command in commands)
            Press(host, command);
    }

    public static GameObject? Focused => GameObject.FindAll<MenuNavigator>().Single().focused;

    /// <summary>The focused button's name; a level tile's collider is named by its tile.</summary>
    public static string? FocusedName => Focused is { Name: "Background" } tile ? tile.Transform.Parent!.GameObject.Name : Focused?.Name;

    public static bool RimShown => GameObject.Find("FocusRim") != null;
}
