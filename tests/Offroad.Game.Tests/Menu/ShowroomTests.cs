/*
 * Checks the showroom: which vehicle, name and make plate are shown, what gets stored, when a
 * vehicle is locked, how the rating bars fill and how swipes turn the row. The selector holds the
 * current index, and the choice is stored with each step, so tests compare the two. Stars and a
 * stored choice are set before OpenMenu, since the opening menu takes its first vehicle from them.
 */
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Menu;

namespace Offroad.Game.Tests.Menu;

public sealed class ShowroomTests : IDisposable
{
    private readonly MenuRun menu = new();

    public void Dispose() => menu.Dispose();

    private const string SavedKey = "Memory_SelectedVehicleName";

    private static Menu3DObjectSelectorController selector => MenuRun.Find<Menu3DObjectSelectorController>();

    private static string title => selector.title!.Text;

    [Fact]
    public void A_first_start_shows_and_stores_the_first_vehicle_and_its_missions()
    {
        menu.OpenMenu();

        Assert.Equal("Hyundai Santa Fe", title);
        Assert.Equal("Hyundai Santa Fe", menu.Run.Store.GetString(SavedKey));
        Assert.True(MenuRun.Shown("Hyundai Santa Fe"));
        // "Hyundai" is the make's plate, an object apart from the model "Hyundai Santa Fe".
        Assert.True(MenuRun.Shown("Hyundai"));
        Assert.Same(Levels.instance.levelGroups["Hyundai Santa Fe"], Levels.instance.levels);
    }

    [Fact]
    public void Prev_on_the_first_shows_the_last_and_Next_on_the_last_the_first_each_stored_at_once()
    {
        menu.OpenMenu();
        menu.Tap("Prev");
        Assert.Equal(13, selector.current3DObjectIndex);
        Assert.Equal("Porche Cayene", menu.Run.Store.GetString(SavedKey));

        menu.Tap("Next");
        Assert.Equal(0, selector.current3DObjectIndex);
        Assert.Equal("Hyundai Santa Fe", menu.Run.Store.GetString(SavedKey));

        // The one that left slides out and is hidden; the make of the new one shows alone.
        menu.Host.RunUntil(() => !MenuRun.Shown("Porche Cayene"), 300, "the last model slides away");
        Assert.False(MenuRun.Shown("Porche"));
        Assert.True(MenuRun.Shown("Hyundai"));
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(24, false)]
    public void A_vehicle_needing_more_stars_shows_the_lock_the_stars_needed_in_red_and_no_way_on(int stars, bool locked)
    {
        // The third vehicle needs 24 stars: 23 is one short and 24 just enough, so the limit
        // itself unlocks.
        PlayerModel.instance.setTotalStars(stars);
        menu.OpenMenu();
        menu.Tap("Next");
        menu.Tap("Next");

        // A locked vehicle on show still becomes the selected one; the lock only takes away the
        // way on to the levels.
        Assert.Equal("Honda CRV", Registry.getSelectedVehicle());
        Assert.Equal(locked ? "Points needed: 24" : "Honda CRV", title);
        Assert.Equal(locked ? Color.Red : Color.White, selector.title!.Color);
        Assert.Equal(locked, MenuRun.Shown("LockedImage"));
        Assert.Equal(!locked, MenuRun.Shown("NextToLevels"));
    }

    [Fact]
    public void Two_vehicles_of_one_make_share_its_plate_and_the_stored_choice_comes_back_next_run()
    {
        // Enough stars to keep the vehicle unlocked, as a locked one would put the points needed
        // in the title instead of its name.
        PlayerModel.instance.setTotalStars(200);
        menu.Run.Store.SetString(SavedKey, "Ford Excursion");
        menu.OpenMenu();
        Assert.Equal("Ford Excursion", title);
        Assert.True(MenuRun.Shown("Ford"));

        Assert.Single(selector.brandObjects, b => b.Key == "Ford");
        Assert.DoesNotContain("Icon", selector.brandObjects.Keys);
        Assert.DoesNotContain("Text", selector.brandObjects.Keys);
    }

    [Fact]
    public void The_rating_bars_follow_the_vehicle_on_show_and_light_their_share_of_segments()
    {
        menu.OpenMenu();
        var bars = MenuRun.Find<ObjectParameterManager>();
        Assert.Equal(5f, bars.defenceProgress!.currentFillPercent, 3);
        Assert.Equal(55f, bars.engineProgress!.currentFillPercent, 3);
        // 10 segments at 55 %: 5.5 > k for k = 0 … 5.
        Assert.Equal(6, bars.engineProgress.children.Count(s => s.GetComponent<MeshRenderer>()!.Material == bars.engineProgress.activeMaterial));

        menu.Tap("Prev");
        // The bars are read a frame after the tap, to give them time to take over the new
        // vehicle's values.
        menu.Host.Step();
        Assert.Equal(96f, bars.defenceProgress.currentFillPercent, 3);
        Assert.All(bars.engineProgress.children, s => Assert.Same(bars.engineProgress.activeMaterial, s.GetComponent<MeshRenderer>()!.Material));
    }

    [Fact]
    public void A_swipe_past_the_threshold_steps_once_and_a_short_one_decays_away()
    {
        menu.OpenMenu();
        var pad = MenuRun.Find<SlidePadScript>();
        // The threshold grows with the screen width: 10 * 1280 / 96 is about 133.3 px, so the 100
        // px swipe below falls short and the 140 px ones pass.
        Assert.Equal(10 * (1280 / 96f), pad.threshold, 3);

        // Short: 100 px, then it fades.
        pad.Slide(new(100, 0));
        menu.Host.Step(250);
        Assert.Equal(0, selector.current3DObjectIndex);
        Assert.True(pad.slideTotalDelta < 1);

        // To the left: the next one; further movement waits until it rests 0.2 s.
        pad.Slide(new(-140, 0));
        // Movement to the left is negative and leads to the next vehicle, from 0 to 1.
        menu.Host.Step();
        Assert.Equal(1, selector.current3DObjectIndex);
        // As far as the first swipe but without a rest in between, so it is ignored; counted, it
        // would give 2.
        pad.Slide(new(-140, 0));
        menu.Host.Step();
        Assert.Equal(1, selector.current3DObjectIndex);
        // These frames outlast the 0.2 s rest, after which a swipe counts again, now to the right
        // and back to 0.
        menu.Host.Step(15);
        pad.Slide(new(140, 0));
        menu.Host.Step();
        Assert.Equal(0, selector.current3DObjectIndex);
    }
}
