using System.Globalization;
using System.Text;

namespace Offroad.Net.Server;

/// <summary>
/// Cleans the name a player asks for before anyone sees it: no markup (a name must not colour or resize
/// other players' text), no control or format characters (bidirectional overrides can make a name read
/// as another), single spaces and none around it, at most <see cref="MaxLength"/> characters.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    private const char ZeroWidthJoiner = '\u200D';

    public static string Clean(string asked)
    {
        var kept = new StringBuilder(asked.Length);
        Span<char> units = stackalloc char[2];
        var at = 0;
        while (at < asked.Length)
        {
            if (asked[at] is '<' or '>')
            {
                at = SkipMarkup(asked, at);
                continue;
            }

            Rune.DecodeFromUtf16(asked.AsSpan(at), out var rune, out var used);
            var previous = kept.Length > 0 ? kept[^1] : ' ';
            at += used;
            if (Rune.IsWhiteSpace(rune))
            {
                if (previous != ' ')
                    kept.Append(' ');
            }
            else if (IsShown(rune) || (rune.Value == ZeroWidthJoiner && JoinsEmoji(kept, asked, at)))
            {
                kept.Append(units[..rune.EncodeToUtf16(units)]);
            }
        }

        return Cut(kept.ToString().Trim());
    }

    /// <summary>Past a whole tag when one closes before the next opens, else past the lone bracket: no bracket is ever kept, so no markup can form.</summary>
    private static int SkipMarkup(string text, int at)
    {
        if (text[at] == '>')
            return at + 1;
        var close = text.IndexOf('>', at + 1);
        var reopen = text.IndexOf('<', at + 1);
        return close >= 0 && (reopen < 0 || close < reopen) ? close + 1 : at + 1;
    }

    private static bool IsShown(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };

    /// <summary>A joiner between two emoji makes one picture of them (a family, a profession), so it stays there and nowhere else.</summary>
    private static bool JoinsEmoji(StringBuilder kept, string asked, int next)
    {
        if (kept.Length == 0 || next >= asked.Length)
            return false;
        Rune.DecodeLastFromUtf16(kept.ToString(Math.Max(0, kept.Length - 2), Math.Min(2, kept.Length)), out var before, out _);
        Rune.DecodeFromUtf16(asked.AsSpan(next), out var after, out _);
        return IsEmojiPart(before) && Rune.GetUnicodeCategory(after) == UnicodeCategory.OtherSymbol;
    }

    // Emoji are symbols; a skin tone is a modifier symbol and the emoji style selector a mark that follows one.
    private static bool IsEmojiPart(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.NonSpacingMark;

    /// <summary>Cuts at a whole text element, so an emoji or an accented letter is never split.</summary>
    private static string Cut(string name)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements <= MaxLength ? name : info.SubstringByTextElements(0, MaxLength).TrimEnd();
    }
}
