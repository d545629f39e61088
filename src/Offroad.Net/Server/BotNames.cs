namespace Offroad.Net.Server;

/// <summary>
/// "BOT" before a name is the server's word that a bot drives: it puts it before its own bots' names and
/// takes it off any name a player asks for, so no player passes for a bot, nor a bot for a player.
/// </summary>
internal static class BotNames
{
    public const string Mark = "BOT";

    public static string OfBot(string asked) => PlayerNames.Clean(Mark + " " + PlayerNames.Clean(asked));

    /// <summary>The cleaned name without any leading "BOT" word ("bot-Rex", "[BOT] Rex" and "BOTBOT" alike); "Bottle" keeps its name.</summary>
    public static string OfPlayer(string asked)
    {
        var name = PlayerNames.Clean(asked);
        while (StartOfMark(name) is var at and >= 0)
            name = name[SkipFillers(name, at + Mark.Length)..];
        return name;
    }

    /// <summary>Where a leading "BOT" word starts, after any punctuation before it; -1 when the name has none.</summary>
    private static int StartOfMark(string name)
    {
        var at = SkipFillers(name, 0);
        if (!name.AsSpan(at).StartsWith(Mark, StringComparison.OrdinalIgnoreCase))
            return -1;
        var after = at + Mark.Length;
        var alone = after == name.Length || !char.IsLetter(name[after]) || name.AsSpan(after).StartsWith(Mark, StringComparison.OrdinalIgnoreCase);
        return alone ? at : -1;
    }

    private static int SkipFillers(string name, int at)
    {
        while (at < name.Length && IsFiller(name[at]))
            at++;
        return at;
    }

    private static bool IsFiller(char c) => char.IsWhiteSpace(c) || char.IsPunctuation(c) || (char.IsSymbol(c) && c < 128);
}
