using System.Globalization;
using System.Text;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// Who a player is to the others: the profile's nickname, sent in the handshake, and its flag, published
/// as "player_flag", the flag's number in the game's list. A number lets a peer pick only a flag this game
/// has; a name would be a resource path from outside. What peers send is read as outside input.
/// </summary>
public static class PlayerIdentity
{
    public const string flagKey = "player_flag";
    public const string defaultFlag = "Earth";

    private static readonly string[] flags = [.. FlagPictures.names];

    /// <summary>The profile's flag for the room; a flag the list no longer holds is not published, so others show the default.</summary>
    public static void publishFlag(RoomClient client)
    {
        var number = Array.IndexOf(flags, PlayerModel.instance.flag);
        if (number >= 0)
            client.SetPlayerProperty(flagKey, number);
    }

    /// <summary>The flag a player shows; the server's own bots, marked by the server alone, show the bots' flag.</summary>
    public static string flagOf(NetPlayer player) => isBot(player) ? FlagPictures.bot : flagNamed(player.CustomProperties.GetValueOrDefault(flagKey));

    public static bool isBot(NetPlayer player) => player.CustomProperties.GetValueOrDefault(RoomServer.BotProperty) is true;

    /// <summary>The flag a peer published, when it is the number of one of the list; else the default.</summary>
    public static string flagNamed(object? published) =>
        published is int number && number >= 0 && number < flags.Length ? flags[number] : defaultFlag;

    /// <summary>The peer's nickname as safe to draw, or "Player " and its number when it gave none.</summary>
    public static string nickNameOf(NetPlayer player) =>
        shownText(player.NickName) is { Length: > 0 } name ? name : "Player " + player.ActorNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A peer's text made plain: every text element reads colour markup, so no angle bracket survives (none
    /// can be rebuilt from what is left), nor control or format characters (bidirectional overrides
    /// among them); then trimmed and cut as a nickname is.
    /// </summary>
    public static string shownText(string text)
    {
        var plain = new StringBuilder(text.Length);
        foreach (var character in text)
        {
            if (character is '<' or '>' || char.IsControl(character) || char.GetUnicodeCategory(character) == UnicodeCategory.Format)
                continue;
            plain.Append(character);
        }

        return NickNames.clean(plain.ToString());
    }
}
