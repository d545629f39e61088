using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Offroad.Game.Hud;

/// <summary>Turns what a player typed into a nickname that is safe to store and to show to other players.</summary>
public static partial class NickNames
{
    public const int maxLength = 24;

    /// <summary>Markup tags are dropped, then control characters; surrounding spaces go and the rest is cut to 24 characters.</summary>
    public static string clean(string typed)
    {
        var withoutTags = markupTag().Replace(typed, "");
        var visible = new StringBuilder(withoutTags.Length);
        foreach (var character in withoutTags)
        {
            if (!char.IsControl(character))
                visible.Append(character);
        }

        return cut(visible.ToString().Trim());
    }

    /// <summary>At most 24 characters, never splitting a character made of two code units.</summary>
    private static string cut(string name)
    {
        var result = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (result.Length + element.Length > maxLength)
                break;
            result.Append(element);
        }

        return result.ToString();
    }

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex markupTag();
}
