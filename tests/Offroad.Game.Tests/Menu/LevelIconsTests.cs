/*
 * Checks what the mission icons of the menu show for a given vehicle and its earned stars, and
 * what tapping them does. A test first records stars with Earn, then opens the menu and taps
 * through to the levels page, since the icons are filled on the way there. Each icon finds its
 * mission through its object's name, a zero-based index, so the tests look icons up by that same
 * name. A mission is open when it is the first or when the one before it has a star.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Menu;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Menu;

public sealed class LevelIconsTests : IDisposable
{
    private readonly MenuRun menu = new();

    public void Dispose() => menu.Dispose();

    private static MissionObjectScript icon(string name) =>
        GameObject.FindAll<MissionObjectScript>().Single(m => m.GameObject.Name == name);

    /// <summary>
    /// Gives the names of the type pictures that are active: one for an open mission, none for a
    /// locked one.
    /// </summary>
    private static string[] shownTypes(MissionObjectScript icon) =>
        new[] { icon.raceIcon, icon.offroadIcon, icon.checkpointsIcon, icon.jumpIcon }.Where(i => i!.ActiveSelf).Select(i => i!.Name).ToArray();

    private void openLevels()
    {
        menu.OpenMenu();
        menu.Tap("NextToLevels");
    }

    [Fact]
    public void The_first_mission_is_open_with_no_stars_anywhere_and_the_rest_are_locked()
    {
        openLevels();

        Assert.Equal("1 - Offroad", icon("0").iconTitle!.Text);
        Assert.Equal(["OffroadIcon"], shownTypes(icon("0")));
        Assert.False(icon("0").lockIcon!.ActiveSelf);
        foreach (var locked in new[] { "1", "2", "3", "4", "5" })
        {
            Assert.Empty(shownTypes(icon(locked)));
            Assert.True(icon(locked).lockIcon!.ActiveSelf);
        }

        // The Santa Fe's second mission is its race on the special stage, its third the jump on the islands.
        Assert.Equal("Race \u00b7 Special Stage", icon("1").iconTitle!.Text);
        Assert.Equal("Jump \u00b7 Islands", icon("2").iconTitle!.Text);
    }

    [Fact]
    public void Each_badge_shows_the_number_its_missions_name_begins_with_not_its_place_on_the_page()
    {
        // Stars on missions 0 and 1 open the second and third icons, whose names are then shown.
        MenuRun.Earn("Hyundai Santa Fe", 0, 1);
        MenuRun.Earn("Hyundai Santa Fe", 1, 1);
        openLevels();

        // "3 - Race" stands second and "2 - Jump" third.
        Assert.Equal("3 - Race", icon("1").iconTitle!.Text);
        Assert.Equal("3", icon("1").numberBadge!.Text);
        Assert.Equal("2 - Jump", icon("2").iconTitle!.Text);
        Assert.Equal("2", icon("2").numberBadge!.Text);
        // This mission is still locked, as the one before it has no star, yet its badge already
        // carries the number.
        Assert.Equal("4", icon("3").numberBadge!.Text);
    }

    [Fact]
    public void A_page_built_but_not_yet_filled_shows_no_picture_on_any_icon()
    {
        menu.OpenMenu();
        // The levels page has not been opened yet, so the search has to include inactive objects
        // to reach its icons.
        foreach (var mission in GameObject.FindAll<MissionObjectScript>(includeInactive: true))
            Assert.DoesNotContain(new[] { mission.raceIcon, mission.offroadIcon, mission.checkpointsIcon, mission.jumpIcon, mission.lockIcon }, i => i!.ActiveSelf);
    }

    [Fact]
    public void A_star_on_the_mission_before_opens_one_which_shows_its_name_kind_and_stars()
    {
        // Mission 1 has no star, so mission 2 stays locked although it has earned one itself. Its
        // own star is still shown below the lock, and that star opens mission 3.
        MenuRun.Earn("Hyundai Santa Fe", 2, 1);
        MenuRun.Earn("Hyundai Santa Fe", 3, 2);
        openLevels();

        var third = Levels.instance.getByIndex(3)!;
        Assert.Equal(third.name, icon("3").iconTitle!.Text);
        Assert.Single(shownTypes(icon("3")));
        Assert.Equal(2, icon("3").stars.Count(s => s.ActiveSelf));
        Assert.Equal(1, icon("2").stars.Count(s => s.ActiveSelf));
        Assert.True(icon("2").lockIcon!.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_locked_mission_starts_nothing_and_an_open_one_loads_its_scene()
    {
        openLevels();
        menu.Tap(MenuRun.PointOf(icon("3").GameObject.Transform.Find("Background")!.GameObject));
        // Starting a mission disables menu events, so this flag tells at once whether a tap was
        // accepted, before any scene has loaded.
        Assert.False(MenuInputManager.disableEvents);

        menu.Tap(MenuRun.PointOf(icon("0").GameObject.Transform.Find("Background")!.GameObject));
        Assert.True(MenuInputManager.disableEvents);
        Assert.Equal(0, GameManager.instance.currentLevel!.id);
        menu.Host.RunUntil(() => menu.Scene != "menu", 100, "the mission's scene loads");
        Assert.Equal(Levels.instance.getByIndex(0)!.scene, menu.Scene);
    }

    [Fact]
    public void Stars_follow_the_vehicle_and_an_icon_named_otherwise_stands_for_the_first_mission()
    {
        MenuRun.Earn("Hummer H2", 0, 3);
        openLevels();
        // The menu opens on the Santa Fe, so the stars earned with the Hummer H2 must not appear
        // yet.
        Assert.Equal(0, icon("0").stars.Count(s => s.ActiveSelf));

        // The vehicle after the Santa Fe is the Hummer H2. Its stars on the first mission also
        // open the second, which therefore shows its full name.
        menu.Tap("BackToCars");
        menu.Tap("Next");
        menu.Tap("NextToLevels");
        Assert.Equal(3, icon("0").stars.Count(s => s.ActiveSelf));
        Assert.Equal(Levels.instance.getByIndex(1)!.name, icon("1").iconTitle!.Text);

        var odd = icon("4");
        // The name has to change before setupForMenu, which reads it again. Text that is no number
        // leads to mission 0, so the icon shows that mission's three stars.
        odd.GameObject.Name = "abc";
        odd.setupForMenu();
        Assert.Equal(0, odd.levelModel!.id);
        Assert.Equal(3, odd.stars.Count(s => s.ActiveSelf));
    }
}
