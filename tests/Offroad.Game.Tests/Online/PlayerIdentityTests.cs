/*
 * Follows a player's name and flag from its own profile to the panel over its vehicle on another
 * device, then checks the two PlayerIdentity functions that turn a peer's values into something to
 * show. The room test sets each profile through named, waits until both devices hold a copy of the
 * other, and reads the panels with panelOfTheOther. The theories call shownText and flagNamed
 * directly and need no second player.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Online;

namespace Offroad.Game.Tests.Online;

/// <summary>Each player is shown to the others by the nickname of its profile and its flag; what a peer sends is drawn as plain text.</summary>
[Collection(ArenaCollection.Name)]
public sealed class PlayerIdentityTests : IDisposable
{
    private readonly ArenaRun arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Needs the other vehicle to be present already, as it reads the first remote copy.
    /// </summary>
    private static (string Nick, Sprite? Flag) panelOfTheOther(ArenaPlayer player) => player.See(() =>
    {
        var panel = player.Remotes[0].synchronisableObject!.GetComponentInChildren<PlayerInfoScript>()!;
        return (panel.nickText!.Text, panel.flagImage!.sprite);
    });

    /// <summary>
    /// Sets the profile straight after the join, before the caller runs more frames. A null flag
    /// leaves the profile's flag untouched, which is how the default flag is tested.
    /// </summary>
    private static ArenaPlayer named(ArenaRun arena, string vehicle, string nickName, string? flag)
    {
        var player = arena.Join(vehicle);
        player.Do(() =>
        {
            PlayerModel.instance.nickName = nickName;
            if (flag != null)
                PlayerModel.instance.flag = flag;
        });
        return player;
    }

    [Fact]
    public void Each_device_shows_the_other_players_nickname_and_flag_over_its_vehicle()
    {
        var rosa = named(arena, "Hummer H2", "Rosa <Color=Red>the Bold</Color>", "Japan");
        arena.RunUntil(() => rosa.Local != null, "the first vehicle");
        var bo = named(arena, "Honda CRV", "Bo", flag: null);
        arena.RunUntil(() => rosa.Remotes.Count == 1 && bo.Remotes.Count == 1, "each sees the other");

        var (nick, flag) = panelOfTheOther(bo);
        // Whole tags are gone here, while shownText drops just the brackets and would leave "Rosa
        // Color=Redthe Bold/Color".
        Assert.Equal("Rosa the Bold", nick);
        Assert.Same(bo.See(() => Resources.Load<Sprite>("Flags/Japan")), flag);
        (nick, flag) = panelOfTheOther(rosa);
        Assert.Equal("Bo", nick);
        Assert.Same(rosa.See(() => Resources.Load<Sprite>("Flags/" + PlayerIdentity.defaultFlag)), flag);
    }

    /// <summary>
    /// Brackets go one by one, not as tags: cutting out "&lt;b&gt;" from the third text would have
    /// joined the rest into a working colour tag. Longer text is cut to 24 characters.
    /// </summary>
    [Theory]
    [InlineData("Rosa", "Rosa")]
    [InlineData("<Color=Red>Rosa</Color>", "Color=RedRosa/Color")]
    [InlineData("<Col<b>or=Red>Rosa", "Colbor=RedRosa")]
    [InlineData("Ro\u202Esa\u2066\u200B", "Rosa")]
    [InlineData("  \u0007Rosa\n", "Rosa")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public void A_peers_text_is_drawn_plain_with_no_markup_control_or_direction_change(string sent, string shown) =>
        Assert.Equal(shown, PlayerIdentity.shownText(sent));

    /// <summary>
    /// The value comes from a peer and can be of any type. Even the valid name "Japan" falls back
    /// to Earth, because a string is not a number in the list.
    /// </summary>
    [Theory]
    [InlineData(7, "Japan")]
    [InlineData(0, "Earth")]
    [InlineData(-1, "Earth")]
    [InlineData(99, "Earth")]
    [InlineData("Japan", "Earth")]
    [InlineData("../../x", "Earth")]
    [InlineData(null, "Earth")]
    public void A_published_flag_counts_only_as_the_number_of_a_flag_of_the_list(object? published, string flag) =>
        Assert.Equal(flag, PlayerIdentity.flagNamed(published));
}
