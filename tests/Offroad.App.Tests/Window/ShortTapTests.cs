using System.Globalization;
using Offroad.Game;
using Offroad.Game.Controls;
using Offroad.Game.Hud;

namespace Offroad.App.Tests.Window;

/// <summary>
/// Clicks and key taps much shorter than a frame, sent through the X server to the game held at a few frames
/// a second: each one counts, though no frame ever sees the button or key held.
/// </summary>
[Collection(AppProcessCollection.Name)]
public sealed class ShortTapTests : IDisposable
{
    private const int FramesPerSecond = 4;
    private const string HoldSeconds = "0.03";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-taps-").FullName;

    [DisplayFact]
    public void Short_clicks_on_the_showroom_each_show_the_next_vehicle()
    {
        Assert.True(LiveApp.CanClick, "xdotool moves the pointer: apt-get install xdotool");
        Store(() => DesktopSettings.frameRateCap = FramesPerSecond);
        using var game = new LiveApp(["--data-dir", folder, "--exit-after", "120"]);
        game.WaitFor(s => s.GetProperty("scene").GetString() == "menu" && game.HasButton("CarsPage/Next"), Patience, "the showroom");
        for (var click = 0; click < 5; click++)
        {
            var before = game.Text("Title");
            var at = game.State.GetProperty("buttons").GetProperty("CarsPage/Next");
            LiveApp.Xdotool("mousemove", "--window", Window(), Number(at[0].GetInt32()), Number(at[1].GetInt32()), "sleep", "0.4",
                "mousedown", "1", "sleep", HoldSeconds, "mouseup", "1");
            game.WaitFor(_ => game.Text("Title") != before, TimeSpan.FromSeconds(5), $"click {click + 1} to show the vehicle after {before}");
        }
    }

    [DisplayFact]
    public void A_short_rebound_key_tap_pauses_the_mission_and_another_resumes_it()
    {
        Store(() =>
        {
            // P in place of Esc: the tap goes through the player's binding, not a key the game was built with.
            KeyBindings.rebind(ControlNames.pause, BindingDevice.Keyboard, 'P');
            DesktopSettings.frameRateCap = FramesPerSecond;
        });
        using var game = new LiveApp(["--data-dir", folder, "--level", "0", "--exit-after", "120"]);
        game.WaitFor(s => s.GetProperty("scene").GetString() != "menu" && game.HasButton("InputUI/Pause"), Patience, "the mission");
        LiveApp.Xdotool("windowfocus", "--sync", Window(), "sleep", "0.4", "keydown", "p", "sleep", HoldSeconds, "keyup", "p");
        game.WaitFor(_ => game.HasButton("PauseContent/ContinueButton"), TimeSpan.FromSeconds(5), "the pause popup");
        LiveApp.Xdotool("keydown", "p", "sleep", HoldSeconds, "keyup", "p");
        game.WaitFor(_ => !game.HasButton("PauseContent/ContinueButton"), TimeSpan.FromSeconds(5), "the mission to go on");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Settings written as the game writes them, before it starts.
    private void Store(Action write)
    {
        using var host = GameStartup.OpenHost(folder);
        using var _ = host.Runtime.Enter();
        write();
    }

    private static string Window() => LiveApp.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Offroad$").Split('\n')[0];

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
