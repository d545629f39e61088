/*
 * Tests the flag list inside the settings popup, from its order to the highlight and the stored
 * choice. The constructor registers three flag pictures and then a scene that builds the popup,
 * and starts that scene; the tests call init on the popup and step the host so the list can fill
 * and react.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;

namespace Offroad.Game.Tests.Hud;

public sealed class FlagListTests : IDisposable
{
    private readonly GameRun run = new();

    public FlagListTests()
    {
        // Earth sits in the middle here, so finding it first in the list shows that it was moved
        // there and did not just keep its place.
        foreach (var name in new[] { "Albania", "Earth", "Zambia" })
            run.Host.Runtime.Resources.Register("Flags/" + name, new Sprite(name, 1, 1, [Color.White]));
        run.Host.Runtime.Scenes.Register("flags", () => SettingsPopup.build(new GameObject("ui").Transform, System.Numerics.Vector3.Zero));
        run.Host.StartScene("flags");
    }

    public void Dispose() => run.Dispose();

    private static FlagListScript List => GameObject.FindAll<FlagListScript>(includeInactive: true).Single();

    /// <summary>
    /// Joins the names of all highlighted items, so a leftover second highlight would read like
    /// "Albania,Earth" and fail the comparison.
    /// </summary>
    private static string Highlighted() =>
        string.Join(",", List.items.Where(i => i.backgroundImage!.Material.Color == i.selectedColor).Select(i => i.text!.Text));

    [Fact]
    public void Earth_comes_first_and_the_profile_flag_alone_starts_highlighted()
    {
        PlayerModel.instance.flag = "Zambia";
        GameObject.FindAll<SettingsPopupScript>(includeInactive: true).Single().init(null);
        run.Host.Step();

        Assert.Equal(["Earth", "Albania", "Zambia"], List.items.Select(i => i.text!.Text));
        Assert.Equal("Zambia", Highlighted());
    }

    [Fact]
    public void A_tapped_flag_takes_the_highlight_from_all_others_and_becomes_the_players()
    {
        var popup = GameObject.FindAll<SettingsPopupScript>(includeInactive: true).Single();
        popup.init(null);
        popup.onOpenFlags();
        run.Host.Step();
        Assert.Equal("Earth", Highlighted());

        // Stands in for a tap by setting the clicked name directly. It is cleared by hand after
        // the frame so that later frames do not handle the same click again.
        InputManager.clickedButton = FlagItemScript.namePrefix + "Albania";
        run.Host.Step();
        InputManager.clickedButton = "";

        Assert.Equal("Albania", Highlighted());
        Assert.Equal("Albania", PlayerModel.instance.flag);
        Assert.Contains("Albania", run.LogLines.Messages);

        // Opening again rebuilds the list from the pictures, with the stored choice highlighted.
        popup.init(null);
        popup.onOpenFlags();
        run.Host.Step(2);
        Assert.Equal(3, List.items.Count());
        Assert.Equal("Albania", Highlighted());
    }
}
