/*
 * Runs the game once for each bright scene, saves one frame with its display and one without, and
 * fails when a widget's contrast with its ground is below 4.5:1. Frame starts the process and
 * hands back both pictures with the widget boxes the game reported, and HudContrast.Of turns each
 * box into a ratio. Ratios that fall short are collected over the scenes and asserted at the end,
 * while a missing widget or a mismatch between the two pictures stops the test at once.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Offroad.App.Tests.Window;

/// <summary>The display read on the bright places: every widget stands out from what is behind it, measured on drawn frames.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class HudContrastTests(ITestOutputHelper output) : IDisposable
{
    private const double Legible = 4.5;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly string folder = Directory.CreateTempSubdirectory("offroad-contrast-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Missions on the bright places that show the gate counter too, with three of the speedometer's designs among them.
    private static readonly (string Scene, string Vehicle, int Level, string[] Widgets)[] Shots =
    [
        ("desert", "Hyundai Santa Fe", 3, ["clock", "counter", "speedometer"]),
        ("islands", "Honda CRV", 3, ["clock", "counter", "speedometer"]),
        ("winter", "Toyota Land Cruiser", 0, ["clock", "speedometer"]),
    ];

    [DisplayFact]
    public void The_clock_counter_and_speedometer_read_at_4_5_to_1_on_sand_beach_and_snow()
    {
        var failures = new List<string>();
        foreach (var (scene, vehicle, level, expected) in Shots)
        {
            var (withHud, bare, widgets) = Frame(scene, vehicle, level);
            Assert.True(expected.All(widgets.ContainsKey), $"{scene}: widgets {string.Join(", ", widgets.Keys)}");
            // Goes over the reported widgets rather than the expected ones, so a widget that Shots
            // does not list is measured too.
            foreach (var (widget, box) in widgets)
            {
                // A box in which the two pictures hardly differ gives 1, so a widget that is
                // reported but not drawn counts as a failure.
                var contrast = HudContrast.Of(withHud, bare, box);
                output.WriteLine($"{scene} {widget} [{string.Join(", ", box)}] {contrast:0.00}:1");
                if (contrast < Legible)
                    failures.Add($"{scene} {widget} {contrast:0.00}:1");
            }

            // The photo is the same frame: the vehicle in the middle, where no widget is, matches pixel for pixel.
            Assert.Equal(0, Differing(withHud, bare, 0.4f, 0.45f, 0.6f, 0.65f));
        }

        Assert.True(failures.Count == 0, "below 4.5:1: " + string.Join("; ", failures));
    }

    private (Picture WithHud, Picture Bare, Dictionary<string, int[]> Widgets) Frame(string scene, string vehicle, int level)
    {
        var (hudPath, barePath) = (Path.Combine(folder, scene + ".png"), Path.Combine(folder, scene + "-bare.png"));
        var (exit, output, error) = AppProcess.Run(
            ["screenshot", "--scene", scene, "--vehicle", vehicle, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--frames", "40", "--out", hudPath, "--photo-out", barePath, "--report-ui"], Patience);
        Assert.True(exit == 0, error);

        // Single throws unless exactly one line of the output is a report.
        var report = output.Split('\n').Single(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal));
        var widgets = JsonDocument.Parse(report).RootElement.GetProperty("widgets").EnumerateObject()
            .ToDictionary(w => w.Name, w => w.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray());
        return (Picture.Load(hudPath), Picture.Load(barePath), widgets);
    }

    /// <summary>
    /// The edges are fractions of a's size, with right and bottom exclusive: in a picture 100
    /// pixels wide, 0.4 to 0.6 covers columns 40 to 59. Both pictures must have the same size for
    /// the pixels to correspond.
    /// </summary>
    private static int Differing(Picture a, Picture b, float left, float top, float right, float bottom)
    {
        var count = 0;
        for (var y = (int)(top * a.Height); y < (int)(bottom * a.Height); y++)
        {
            for (var x = (int)(left * a.Width); x < (int)(right * a.Width); x++)
                count += a[x, y] == b[x, y] ? 0 : 1;
        }

        return count;
    }
}
