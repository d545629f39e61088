/*
 * Feeds marked-up lines to RichText.Runs and checks the text and colour of the runs that come
 * back. The Runs helper cuts each run out of the line by its start and length, so those offsets
 * must count the tags too. Base is the colour given for text outside the tags.
 */
using Offroad.App.Window;
using Offroad.Engine;

namespace Offroad.App.Tests.Window;

public sealed class RichTextTests
{
    /// <summary>
    /// The alpha is not 1, so the tests can tell that a tag's colour keeps the alpha of the base.
    /// </summary>
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f, 0.8f);

    [Fact]
    public void Colour_tags_split_a_line_into_coloured_runs_and_leave_no_markup()
    {
        var runs = Runs(" <Color=Red>No Internet Connection </Color> ");
        Assert.Equal([" ", "No Internet Connection ", " "], runs.Select(r => r.Text));
        Assert.Equal([Base, new Color(1, 0, 0, 0.8f), Base], runs.Select(r => r.Colour));
    }

    /// <summary>
    /// A bar marks the border between runs. The unknown Plaid tag stays as text, yet its closing
    /// tag is still taken out.
    /// </summary>
    [Theory]
    [InlineData("Preparing the <Color=Red>Battle Arena</Color>", "Preparing the |Battle Arena")]
    [InlineData("<color=#00ff00>go</color> now", "go| now")]
    [InlineData("<Color=Plaid>odd</Color>", "<Color=Plaid>odd")]
    [InlineData("plain", "plain")]
    [InlineData("<Color=Red>a<Color=Blue>b</Color>c</Color>d", "a|b|c|d")]
    [InlineData("</Color>stray close", "stray close")]
    [InlineData("", "")]
    public void Known_colours_are_taken_out_and_unknown_ones_stay_as_written(string line, string runs) =>
        Assert.Equal(runs, string.Join('|', Runs(line).Select(r => r.Text)));

    [Fact]
    public void A_closed_colour_gives_back_the_one_it_was_opened_inside()
    {
        var red = new Color(1, 0, 0, 0.8f);
        // Colours nest: closing blue returns to red, and closing red to Base.
        Assert.Equal([red, new Color(0.3f, 0.5f, 1, 0.8f), red, Base],
            Runs("<Color=Red>a<Color=Blue>b</Color>c</Color>d").Select(r => r.Colour));
    }

    private static List<(string Text, Color Colour)> Runs(string line)
    {
        var runs = new List<(string, Color)>();
        foreach (var run in RichText.Runs(line, Base))
            runs.Add((line.Substring(run.Start, run.Length), run.Colour));
        return runs;
    }
}
