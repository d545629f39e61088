/*
 * Exercises the game's own adverts from readiness to closing, along with two small components that
 * decide whether interface elements show or take hits. A request goes through AdsController, which
 * logs a shown or failed event; the adverts object holds the current card, and the card in the
 * scene follows it until its close button is tapped. The adverts live on the shared
 * GamePlatform.current, so a test needs its run or host in place before it reads them. Time passes
 * only as the tests step the host.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Hud;
using Offroad.Game.Menu;
using Offroad.Game.Platform;
using Offroad.Game.Services;
using Offroad.Game.Tests.Hud;

namespace Offroad.Game.Tests.Services;

public sealed class AdvertTests
{
    /// <summary>
    /// Looked up at each use, so it follows whichever platform is current, and it fails at once if
    /// that platform carries another kind of advertising.
    /// </summary>
    private static HouseAdverts Adverts => Assert.IsType<HouseAdverts>(GamePlatform.current.advertising);

    /// <summary>
    /// The scenes hold a bare object, since the readiness rule is driven by the scene's name and
    /// not by its contents.
    /// </summary>
    private static void RegisterEmpty(GameRun run, params string[] scenes)
    {
        foreach (var scene in scenes)
            run.Host.Runtime.Scenes.Register(scene, () => new GameObject("ground"));
    }

    [Fact]
    public void No_advert_is_ready_on_the_first_menu_visit_and_none_within_a_minute_of_real_time_after_one()
    {
        using var run = new GameRun();
        RegisterEmpty(run, "menu", "forest");

        Assert.True(Adverts.isInterstitialReady(), "a level started before any menu may show one");
        // The first menu visit turns readiness off, the next level turns it on again, and the
        // second visit leaves it on.
        run.Host.StartScene("menu");
        Assert.False(Adverts.isInterstitialReady());
        run.Host.StartScene("forest");
        Assert.True(Adverts.isInterstitialReady());
        run.Host.StartScene("menu");
        Assert.True(Adverts.isInterstitialReady());

        Adverts.showInterstitial();
        // A frozen game does not stop the rest: it runs on real time.
        Time.TimeScale = 0;
        run.Host.FrameDelta = 0.2f;
        // At 0.2 s a frame, 295 steps make 59 s, still inside the minute; the 5 steps further down
        // bring it to 60 s, when an advert is ready again.
        run.Host.Step(295);
        Assert.False(Adverts.isInterstitialReady());
        run.Host.Step(5);
        Assert.True(Adverts.isInterstitialReady());
    }

    [Fact]
    public void The_bridge_sets_the_adverts_up_at_its_creation_so_the_first_menu_visit_counts()
    {
        // No test helper touches the platform first: the menu's bridge is the first to.
        using var host = new GameHost();
        host.Runtime.Scenes.Register("menu", () => new GameObject("NativeController").AddComponent<NativeController>());
        host.StartScene("menu");

        // Fails because the visit just made counted as the first one. Had the adverts been set up
        // later than the menu scene, they would have missed it and shown a card.
        AdsController.loadAndShowInterstitial();

        Assert.Equal(["kavu_ad_failed"], Assert.IsType<MemoryAnalytics>(GamePlatform.current.analytics).events);
        Assert.Null(Adverts.shownCard);
    }

    [Fact]
    public void A_request_shows_the_next_card_in_turn_or_reports_that_none_was_ready()
    {
        using var run = new GameRun();

        // The first request shows a card and starts the minute's rest, so the second, made with no
        // time passed, reports a failure and leaves the first card up.
        AdsController.loadAndShowInterstitial();
        AdsController.loadAndShowInterstitial();

        Assert.Equal(["kavu_ad_shown", "kavu_ad_failed"], run.Analytics.events);
        var first = Adverts.shownCard!;
        Assert.Equal(("Hyundai Santa Fe", "Hyundai", true), (first.title, first.subtitle, first.isVehicle));

        var titles = new List<string> { first.title };
        for (var i = 0; i < 20; i++)
        {
            // Called directly, this skips the readiness check that would refuse a card during the
            // rest.
            Adverts.showInterstitial();
            titles.Add(Adverts.shownCard!.title);
        }

        string[] locations = ["FOREST", "SPECIAL", "ISLANDS", "DESERT", "WINTER", "MOUNTAINS"];
        // One title from the request and 20 from the loop make 21. The cards go through the
        // vehicles, then the six locations, then start over with the first car, which fits 14
        // vehicles: 14 + 6 + 1.
        Assert.Equal([.. Vehicles.instance.getVehicleNames(), .. locations, "Hyundai Santa Fe"], titles);
        Adverts.close();
        Assert.Null(Adverts.shownCard);
    }

    [Fact]
    public void An_advert_in_a_level_holds_it_like_a_pause_until_its_close_button_is_tapped()
    {
        using var run = new OverlayRun();
        run.Play("Hyundai Santa Fe", 3);
        var popups = OverlayRun.Popups;

        AdsController.loadAndShowInterstitial();
        run.Host.Step();

        Assert.Equal("kavu_ad_shown", run.Events[^1]);
        Assert.True(OverlayRun.Shown("AdvertCard"));
        Assert.Equal("Hyundai Santa Fe", GameObject.Find("AdvertTitle")!.GetComponent<TextMesh>()!.Text);
        Assert.False(popups.inputUI!.ActiveSelf);
        Assert.False(popups.speedometer!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The level's clock is read while the card is up, then compared after 50 frames with the
        // advert and again after 50 frames without it.
        var clock = OverlayRun.Manager.timerTime;
        run.Host.Step(50);
        Assert.Equal(clock, OverlayRun.Manager.timerTime);
        // A control with no screen point cannot be tapped, so the pause menu can't be opened
        // behind the card.
        Assert.Null(OnScreenControls.screenPointOf(ControlNames.pause));

        run.Tap(AdvertCardScript.closeButton);

        Assert.False(OverlayRun.Shown("AdvertCard"));
        Assert.Null(Adverts.shownCard);
        Assert.True(popups.inputUI.ActiveSelf);
        Assert.True(popups.speedometer.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        run.Host.Step(50);
        Assert.NotEqual(clock, OverlayRun.Manager.timerTime);

        // The pause menu still works as before once the advert is gone.
        run.Tap(ControlNames.pause);
        Assert.True(popups.pauseMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void In_the_menu_the_card_blocks_taps_and_its_close_button_takes_it_away()
    {
        using var run = new GameRun();
        TapCounter? behind = null;
        run.Host.Runtime.Scenes.Register("menu", () =>
        {
            var ui = MenuCamera();
            new GameObject("MenuInput").AddComponent<MenuInputManager>();
            var showroom = new GameObject("Showroom") { Layer = Layers.NameToLayer("UI") };
            showroom.Transform.SetParent(ui, worldPositionStays: false);
            // The showroom stands at depth 3 and the card at depth 1, so the card is nearer the
            // camera and takes the tap first.
            showroom.Transform.LocalPosition = new Vector3(0, 0, 3);
            showroom.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.1f);
            behind = showroom.AddComponent<TapCounter>();
            AdvertCard.build(ui, new Vector3(0, 0, 1));
        });
        run.Host.StartScene("menu");
        Adverts.showInterstitial();
        run.Host.Step();
        Assert.True(OverlayRun.Shown("AdvertCard"));

        // A tap away from the close button must neither reach the showroom nor dismiss the card.
        TapAt(run.Host, new Vector2(100, 100));
        Assert.Equal(0, behind!.taps);
        Assert.NotNull(Adverts.shownCard);

        TapAt(run.Host, OnScreenControls.screenPointOf(AdvertCardScript.closeButton)!.Value);
        Assert.Null(Adverts.shownCard);
        Assert.False(OverlayRun.Shown("AdvertCard"));
        // The same point now counts, which proves that the earlier zero came from the card and not
        // from a tap that missed the showroom.
        TapAt(run.Host, new Vector2(100, 100));
        Assert.Equal(1, behind.taps);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_platform_hider_consults_only_the_desktop_flag(bool showInDesktop, bool shown)
    {
        using var run = new GameRun();
        var item = new GameObject("MoreAppsButton");

        // The flags are set before the component is attached, because the hider acts on them
        // without waiting for a frame. All the others stay false, so the desktop flag alone can
        // make the difference.
        item.AddComponent(new PlatformHider
        {
            showInDesktop = showInDesktop, showInAndroid = false, showInIOS = false, showInEditor = false, showInWP8 = false, showInWebGL = false,
        });

        Assert.Equal(shown, item.ActiveSelf);
    }

    [Fact]
    public void The_hit_test_filter_lets_hits_through_only_while_its_element_and_parents_are_shown()
    {
        using var run = new GameRun();
        var page = new GameObject("Page");
        var element = new GameObject("Element");
        element.Transform.SetParent(page.Transform);
        var filter = element.AddComponent<IgnoreUiRaycastWhenInactive>();
        var camera = new GameObject("Camera").AddComponent<Camera>();

        Assert.True(filter.IsRaycastLocationValid(new Vector2(5, 5), camera));
        // Hiding the parent leaves the element's own flag on, yet the hit is refused. The page is
        // then shown again so that the last check depends on the element alone.
        page.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(new Vector2(5, 5), camera));
        page.SetActive(true);
        element.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(new Vector2(5, 5), camera));
    }

    /// <summary>The menu's interface camera, as the menu scene sets it up.</summary>
    private static Transform MenuCamera()
    {
        var camera = new GameObject(ControlNames.uiCamera) { Layer = Layers.NameToLayer("UI") };
        camera.Transform.Position = new Vector3(0, -1000, 0);
        // The mask limits this camera to the UI layer, so whatever it should draw or hit must be
        // on that layer, and between the clip distances of 0.01 and 10.
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 0.5f, NearClip = 0.01f, FarClip = 10f, CullingMask = 1 << Layers.NameToLayer("UI") });
        return camera.Transform;
    }

    /// <summary>A finger down and lifted: the menu counts the tap on release.</summary>
    private static void TapAt(GameHost host, Vector2 point)
    {
        // Press and release each get a frame of their own; without the step between them the input
        // pass would not see the finger down.
        host.Input.Press(9, point);
        host.Step();
        host.Input.Release(9);
        host.Step();
    }

    private sealed class TapCounter : UIElement
    {
        public int taps { get; private set; }

        public override void Click() => taps++;
    }
}
