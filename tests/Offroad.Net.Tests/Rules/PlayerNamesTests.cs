using Offroad.Net.Server;

namespace Offroad.Net.Tests.Rules;

public sealed class PlayerNamesTests
{
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
    private const string French = "\U0001F1EB\U0001F1F7";

    [Theory]
    [InlineData("Capitain 3", "Capitain 3")]
    [InlineData("  Bob \t", "Bob")]
    [InlineData("Bo\u0007b\u0000", "Bob")]
    [InlineData("Line\nbreak", "Line break")]
    [InlineData("a    b", "a b")]
    [InlineData("\u202Egnp.exe", "gnp.exe")]
    [InlineData("Bob\u2066x\u2069\u200F", "Bobx")]
    [InlineData("B\u200Dob", "Bob")]
    [InlineData("<color=red>x</color>", "x")]
    [InlineData("<b>Bob</b>", "Bob")]
    [InlineData("<size=400>B</size>ob", "Bob")]
    [InlineData("<3 Bob", "3 Bob")]
    [InlineData("a>b", "ab")]
    [InlineData("<<color=red>>x", "x")]
    [InlineData("<color=red", "color=red")]
    [InlineData("Jose\u0301", "Jose\u0301")]
    [InlineData(Family + " and kids", Family + " and kids")]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("<b></b>\u202E", "")]
    public void Strips_markup_and_invisible_characters(string asked, string shown) =>
        Assert.Equal(shown, PlayerNames.Clean(asked));

    [Theory]
    [InlineData(30, "", 24)]
    [InlineData(23, "\U0001F600\U0001F600", 23)]
    [InlineData(23, Family + Family, 23)]
    [InlineData(22, French + French + French, 22)]
    public void Cuts_to_24_characters_without_splitting_a_picture(int letters, string tail, int lettersKept)
    {
        var cleaned = PlayerNames.Clean(new string('a', letters) + tail);

        var kept = new System.Globalization.StringInfo(cleaned);
        Assert.Equal(PlayerNames.MaxLength, kept.LengthInTextElements);
        Assert.Equal(new string('a', lettersKept), cleaned[..lettersKept]);
        Assert.True(tail.StartsWith(cleaned[lettersKept..], StringComparison.Ordinal), $"cut inside a picture: {cleaned}");
        Assert.False(char.IsHighSurrogate(cleaned[^1]));
    }

    [Fact]
    public void Cuts_after_trimming_so_a_long_padded_name_keeps_its_letters() =>
        Assert.Equal("Bob", PlayerNames.Clean(new string(' ', 40) + "Bob"));
}
