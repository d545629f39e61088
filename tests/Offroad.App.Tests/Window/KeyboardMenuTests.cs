/*
 * Plays through showroom, level tiles, mission and pause popup by sending keys with xdotool to a
 * live game. Each key is followed by a wait for the report that shows its effect, because the next
 * key acts on whatever screen is then in front.
 */
namespace Offroad.App.Tests.Window;

/// <summary>The real window driven from the showroom into a mission with keys alone, as the X server sends them.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class KeyboardMenuTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-keys-").FullName;

    [DisplayFact]
    public void Enter_on_play_then_on_the_first_tile_starts_the_mission_and_Esc_pauses_it()
    {
        Assert.True(LiveApp.CanClick, "xdotool sends the keys: apt-get install xdotool");
        using var game = new LiveApp(["--data-dir", folder, "--exit-after", "40"]);
        game.WaitFor(s => s.GetProperty("scene").GetString() == "menu" && game.HasButton("CarsPage/Next"), Patience, "the showroom");
        var window = LiveApp.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Offroad$").Split('\n')[0];
        // The later key calls name no window and go to the one that has the focus, so the game
        // must be focused here first.
        LiveApp.Xdotool("windowfocus", "--sync", window, "sleep", "0.3", "key", "Right");
        game.WaitFor(_ => game.Text("Title") == "Hummer H2", Patience, "Right to turn the showroom to the next vehicle");

        LiveApp.Xdotool("key", "Return");
        game.WaitFor(_ => game.HasButton("0/Background"), Patience, "the level tiles");
        LiveApp.Xdotool("key", "Return");
        // Waits for the pause button as well as the change of scene, so that Escape is sent only
        // once the mission's controls are up.
        game.WaitFor(s => s.GetProperty("scene").GetString() != "menu" && game.HasButton("InputUI/Pause"), Patience, "the mission");
        LiveApp.Xdotool("key", "Escape");
        game.WaitFor(_ => game.HasButton("PauseContent/ContinueButton"), Patience, "the pause popup");
        // The focus starts on CONTINUE; Down and Up come back to it.
        LiveApp.Xdotool("key", "Down", "key", "Up", "key", "Return");
        // The popup being gone is not enough: the pause button must be back too, as it is when
        // driving goes on.
        game.WaitFor(_ => !game.HasButton("PauseContent/ContinueButton") && game.HasButton("InputUI/Pause"), Patience, "Enter on continue to go on driving");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
