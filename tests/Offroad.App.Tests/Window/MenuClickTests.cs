/*
 * Clicks through the menu of a live game, lets the autopilot win the first mission, and then
 * starts the game again on the same data folder. The first run records the state before the win
 * and checks what the win changed; the second has no autopilot and plays nothing, so the vehicle,
 * points and stars it shows come from the folder. Each click is followed by a wait, since Click
 * itself does not refresh the report the checks read.
 */
namespace Offroad.App.Tests.Window;

/// <summary>The menu clicked through with the mouse in the real window, and what a second start finds of it.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class MenuClickTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-menu-").FullName;

    [DisplayFact]
    public void A_vehicle_chosen_in_the_showroom_wins_its_first_mission_and_a_second_start_finds_the_choice_and_the_stars()
    {
        Assert.True(LiveApp.CanClick, "xdotool moves the pointer: apt-get install xdotool");
        using (var game = new LiveApp(["--data-dir", folder, "--autopilot", "--exit-after", "240"]))
        {
            game.WaitFor(s => s.GetProperty("scene").GetString() == "menu" && game.HasButton("CarsPage/Next"), Patience, "the showroom");
            Assert.Equal("Hyundai Santa Fe", game.Text("Title"));
            game.Click("CarsPage/Next");
            game.WaitFor(_ => game.Text("Title") == "Hummer H2", Patience, "the next vehicle");
            game.Click("NextButton/NextToLevels");
            game.WaitFor(_ => game.HasButton("0/Background"), Patience, "the level icons");
            // No stars here and a locked second level are the starting point that gives the checks
            // after the win their meaning.
            Assert.Equal(0, game.Icon("0").GetProperty("stars").GetInt32());
            Assert.True(game.Icon("1").GetProperty("locked").GetBoolean());

            game.Click("0/Background");
            game.WaitFor(s => s.GetProperty("scene").GetString() != "menu", Patience, "the mission's scene");
            // The autopilot has to drive the whole mission, hence a longer limit than Patience; it
            // still fits in the 240 given to the process.
            game.WaitFor(s => s.GetProperty("winMenu").GetBoolean(), TimeSpan.FromSeconds(150), "the win popup");
            Assert.True(game.State.GetProperty("won").GetBoolean());

            game.Click("WinMenu/MenuButton");
            game.WaitFor(s => s.GetProperty("scene").GetString() == "menu" && game.HasButton("0/Background"), Patience, "the level icons again");
            // The advert may or may not be up, so it is closed only if the report that ended the
            // wait lists it.
            if (game.HasButton("AdvertCard/AdvertClose"))
                game.Click("AdvertCard/AdvertClose");
            // Still read from the report that ended the wait above, not from one printed after the
            // advert was closed.
            Assert.InRange(game.Icon("0").GetProperty("stars").GetInt32(), 1, 3);
            Assert.False(game.Icon("1").GetProperty("locked").GetBoolean());
        }

        // The first game was disposed with its block, so the two processes do not use the folder
        // at the same time.
        using var again = new LiveApp(["--data-dir", folder, "--exit-after", "60"]);
        again.WaitFor(s => s.GetProperty("scene").GetString() == "menu" && again.HasButton("CarsPage/Next"), Patience, "the showroom on the second start");
        Assert.Equal("Hummer H2", again.Text("Title"));
        Assert.NotEqual("0 points", again.Text("TotalStarsText"));
        again.Click("NextButton/NextToLevels");
        again.WaitFor(_ => again.HasButton("0/Background"), Patience, "the level icons on the second start");
        Assert.InRange(again.Icon("0").GetProperty("stars").GetInt32(), 1, 3);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
