/*
 * Runs the game once for each speedometer design at a given window size and checks the boxes it
 * reports for its widgets, controls and captions. Report starts a process and parses its one
 * report line, Boxes turns a section of that report into boxes by name, and Inside and Overlap
 * judge them. The processes run in parallel and share the temporary folder, but the checks start
 * only when all the reports are in.
 */
using System.Globalization;
using System.Text.Json;

namespace Offroad.App.Tests.Window;

/// <summary>The display and the driving controls laid out at the window shapes players use, as the game reports their boxes.</summary>
[Collection(AppProcessCollection.Name)]
public sealed class HudLayoutTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    // A checkpoints mission for each of the speedometer's four designs, so the gate counter shows too.
    private static readonly (string Vehicle, int Level, string Scene)[] Designs =
        [("Honda CRV", 2, "special"), ("Toyota Land Cruiser", 1, "special"), ("Hyundai Santa Fe", 3, "desert"), ("Hummer H2", 2, "winter")];

    private readonly string folder = Directory.CreateTempSubdirectory("offroad-layout-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    public void No_widget_or_control_overlaps_another_or_leaves_the_window_and_every_caption_fits_its_button(int width, int height)
    {
        // One process per design, side by side: the layout does not depend on how fast frames come.
        var reports = Designs.AsParallel().AsOrdered().Select(d => (d.Vehicle, Report: Report(d.Vehicle, d.Level, d.Scene, width, height))).ToList();
        foreach (var (vehicle, report) in reports)
        {
            var widgets = Boxes(report, "widgets");
            var controls = Boxes(report, "controls");
            Assert.True(new[] { "clock", "counter", "speedometer" }.All(widgets.ContainsKey), $"{vehicle}: widgets {string.Join(", ", widgets.Keys)}");
            // Without a control known to be there, an empty controls section would pass the checks
            // below unnoticed.
            Assert.Contains("HandBrake", controls.Keys);

            // Widgets and controls go into one list so that a widget is also compared with the
            // controls, not just with other widgets.
            var all = widgets.Concat(controls).ToList();
            foreach (var (name, box) in all)
                Assert.True(Inside(box, [0, 0, width, height]), $"{vehicle} at {width}x{height}: {name} [{string.Join(", ", box)}] leaves the window");
            for (var i = 0; i < all.Count; i++)
            {
                // Starting past i compares each pair once and no box with itself: 5 boxes make 10
                // pairs.
                for (var j = i + 1; j < all.Count; j++)
                    Assert.False(Overlap(all[i].Value, all[j].Value), $"{vehicle} at {width}x{height}: {all[i].Key} [{string.Join(", ", all[i].Value)}] overlaps {all[j].Key} [{string.Join(", ", all[j].Value)}]");
            }

            // A caption is reported under the name of its control, so a caption without a matching
            // control makes the lookup throw.
            foreach (var (name, caption) in Boxes(report, "captions"))
                Assert.True(Inside(caption, controls[name]), $"{vehicle} at {width}x{height}: the caption of {name} [{string.Join(", ", caption)}] runs out of its button [{string.Join(", ", controls[name])}]");
        }
    }

    private JsonElement Report(string vehicle, int level, string scene, int width, int height)
    {
        // The picture is named after the vehicle, which must differ between designs because their
        // processes write to the same folder at the same time.
        var (exit, output, error) = AppProcess.Run(
            ["screenshot", "--scene", scene, "--vehicle", vehicle, "--level", level.ToString(CultureInfo.InvariantCulture),
             "--size", $"{width}x{height}", "--frames", "30", "--out", Path.Combine(folder, vehicle + ".png"), "--report-ui"], Patience);
        Assert.True(exit == 0, error);
        // The returned element reads from its document, so the document must stay undisposed while
        // the caller uses it.
        return JsonDocument.Parse(output.Split('\n').Single(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal))).RootElement;
    }

    private static Dictionary<string, int[]> Boxes(JsonElement report, string kind) =>
        report.GetProperty(kind).EnumerateObject().ToDictionary(b => b.Name, b => b.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray());

    // Boxes are [left, top, width, height]; touching edges do not count.
    private static bool Overlap(int[] a, int[] b) =>
        a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    /// <summary>
    /// Shared edges count as inside: in a window 1280 wide, a box at left 1180 with width 100 ends
    /// at 1280 and passes, and with width 101 it fails.
    /// </summary>
    private static bool Inside(int[] inner, int[] outer) =>
        inner[0] >= outer[0] && inner[1] >= outer[1] && inner[0] + inner[2] <= outer[0] + outer[2] && inner[1] + inner[3] <= outer[1] + outer[3];
}
