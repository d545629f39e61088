/*
 * Rebinds the gas pedal to G through the settings page of a live game, then starts a second
 * process that is fed G and checks the distance it reports. The data folder is all that the two
 * runs share, so the binding can reach the second only through what the first stored there.
 */
using System.Text.Json;

namespace Offroad.App.Tests.Window;

/// <summary>
/// A key bound on the settings page as a player binds it (a click on the binding, then the key) is in the store
/// the next time the game starts, and it is the one that drives.
/// </summary>
[Collection(AppProcessCollection.Name)]
public sealed class KeyBindingRoundTripTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-keys-").FullName;

    [DisplayFact]
    public void Gas_rebound_to_G_on_the_settings_page_drives_on_G_after_a_restart()
    {
        Assert.True(LiveApp.CanClick, "xdotool moves the pointer: apt-get install xdotool");
        // Leaving this block kills the game if it still runs, so the binding must be stored by the
        // time the prompt disappears.
        using (var game = new LiveApp(["--data-dir", folder, "--exit-after", "60"]))
        {
            game.WaitFor(s => s.GetProperty("scene").GetString() == "menu" && game.HasButton("CarsPage/OptionsButton"), Patience, "the showroom");
            game.Click("CarsPage/OptionsButton");
            game.WaitFor(_ => game.HasButton("SettingsPage/BindKey_GasPedal"), Patience, "the settings page");
            game.Click("SettingsPage/BindKey_GasPedal");
            game.WaitFor(_ => game.HasButton("SettingsPage/BindingPrompt"), Patience, "the page to wait for a key");
            // xdotool prints one window per line; the first match is used.
            var window = LiveApp.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Offroad$").Split('\n')[0];
            LiveApp.Xdotool("windowfocus", "--sync", window, "key", "--delay", "60", "g");
            game.WaitFor(_ => !game.HasButton("SettingsPage/BindingPrompt"), Patience, "the key to be bound");
        }

        // Some distance is required, not just any movement, so a vehicle that only settles or
        // rolls a little does not pass.
        Assert.True(DistanceDriven("G:4") > 5, "G is the gas pedal now");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private double DistanceDriven(string keys)
    {
        var start = AppProcess.StartInfo(["--data-dir", folder, "--level", "0", "--keys", keys, "--exit-after", "12"]);
        var (exit, output, _) = AppProcess.Run(start, TimeSpan.FromSeconds(60));
        Assert.Equal(0, exit);
        // The last line that is not empty is taken as the report, so whatever the game prints
        // before it is ignored.
        var report = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        return JsonDocument.Parse(report).RootElement.GetProperty("distance").GetDouble();
    }
}
