using Offroad.App.Window;
using Offroad.Engine;

namespace Offroad.App.Tests.Window;

public sealed class RichTextTests
{
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f, 0.8f);

    [Fact]
    public void Colour_tags_split_a_line_into_coloured_runs_and_leave_no_markup()
    {
        var runs = RichText.Runs(" <Color=Red>No Internet Connection </Color> ", Base);
        Assert.Equal([" ", "No Internet Connection ", " "], runs.Select(r => r.Text));
        Assert.Equal([Base, new Color(1, 0, 0, 0.8f), Base], runs.Select(r => r.Colour));
    }

    [Theory]
    [InlineData("Preparing the <Color=Red>Battle Arena</Color>", "Preparing the |Battle Arena")]
    [InlineData("<color=#00ff00>go</color> now", "go| now")]
    [InlineData("<Color=Plaid>odd</Color>", "<Color=Plaid>odd")]
    [InlineData("plain", "plain")]
    public void Known_colours_are_taken_out_and_unknown_ones_stay_as_written(string line, string runs) =>
        Assert.Equal(runs, string.Join('|', RichText.Runs(line, Base).Select(r => r.Text)));
}
