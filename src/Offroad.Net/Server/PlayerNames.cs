using System.Globalization;
using System.Text;

namespace Offroad.Net.Server;

/// <summary>
/// Cleans the name a player asks for before anyone sees it: no markup tags (a name must not colour or
/// resize other players' text), no control or format characters (bidirectional overrides can make a
/// name read as another), no surrounding spaces, at most <see cref="MaxLength"/> characters.
/// </summary>
internal static class PlayerNames
{
    public const int MaxLength = 24;

    public static string Clean(string asked)
    {
        var kept = new StringBuilder(asked.Length);
        var inTag = false;
        foreach (var rune in asked.EnumerateRunes())
        {
            if (rune.Value == '<')
                inTag = true;
            else if (rune.Value == '>' && inTag)
                inTag = false;
            else if (!inTag && IsShown(rune))
                kept.Append(char.IsWhiteSpace((char)Math.Min(rune.Value, char.MaxValue)) ? ' ' : rune.ToString());
        }

        return Cut(kept.ToString().Trim());
    }

    private static bool IsShown(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };

    /// <summary>Cuts at a whole text element, so an emoji or an accented letter is never split.</summary>
    private static string Cut(string name)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements <= MaxLength ? name : info.SubstringByTextElements(0, MaxLength).TrimEnd();
    }
}
