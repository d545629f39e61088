using System.Diagnostics;
using System.Text.Json;
using Offroad.Game;
using Offroad.Game.Controls;

namespace Offroad.App.Tests.Window;

/// <summary>A key the player bound is in the store the next time the game starts, and it is the one that drives.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class KeyBindingRoundTripTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("offroad-keys-").FullName;

    [DisplayFact]
    public void Gas_rebound_to_G_drives_on_G_after_a_restart_and_W_no_longer_does()
    {
        using (var host = GameStartup.OpenHost(folder))
        using (host.Runtime.Enter())
            KeyBindings.rebind(ControlNames.gasPedal, BindingDevice.Keyboard, 'G');

        Assert.True(DistanceDriven("G:4") > 5, "G is the gas pedal now");
        Assert.True(DistanceDriven("W:4") < 3, "W was let go of the gas pedal");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private double DistanceDriven(string keys)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "offroad.dll"), "--data-dir", folder, "--level", "0", "--keys", keys, "--exit-after", "12" })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        var report = game.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game ends by itself");
        return JsonDocument.Parse(report).RootElement.GetProperty("distance").GetDouble();
    }
}
