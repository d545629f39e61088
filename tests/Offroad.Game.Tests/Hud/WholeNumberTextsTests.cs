using System.Globalization;
using Offroad.Game.Hud;

namespace Offroad.Game.Tests.Hud;

public sealed class WholeNumberTextsTests
{
    // The ends of the made texts and just past them, the signed zero, and figures that are not whole.
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("42")]
    [InlineData("-99")]
    [InlineData("-100")]
    [InlineData("999")]
    [InlineData("1000")]
    [InlineData("12.5")]
    [InlineData("NaN")]
    public void A_figure_reads_as_float_formatting_writes_it(string figure)
    {
        var value = float.Parse(figure, CultureInfo.InvariantCulture);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), WholeNumberTexts.of(value));
    }
}
