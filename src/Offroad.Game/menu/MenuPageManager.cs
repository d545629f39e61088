using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Menu;

/// <summary>
/// Switches the menu's pages, answers the page buttons, starts the arena and the freestyle ride, and
/// loads the chosen level's scene after a short loading page. An advert is asked for at most once a visit.
/// </summary>
public sealed class MenuPageManager : UIElement
{
    public const string fallbackScene = "forest";
    public const string unavailableDescription = "This place is not in the game yet. Back to the menu...";

    private const float loadingDelay = 1.5f;
    private const float unavailableDelay = 2.5f;

    public GameObject? carsPage { get; set; }

    /// <summary>The showroom's wall sign: shown with the showroom, hidden while a page lies over it, where it would read between the tiles.</summary>
    public GameObject? showroomSign { get; set; }

    public GameObject? levelsPage { get; set; }

    public GameObject? freeModePage { get; set; }

    public GameObject? moreAppsPage { get; set; }

    public GameObject? loadingPage { get; set; }

    public TextMesh? loadingInnerTitle { get; set; }

    public TextMesh? loadingDescription { get; set; }

    /// <summary>The time each star of the mission asks, under its description.</summary>
    public TextMesh? loadingTargets { get; set; }

    public TextMesh? totalStarsText { get; set; }

    public bool adShowingDone { get; set; }

    /// <summary>The chosen level's scene is not in this build; the loading page says so, then the menu returns.</summary>
    public bool sceneUnavailable { get; private set; }

    private static GameManager manager => GameManager.instance;

    /// <summary>Asks for the level at this index of the current vehicle's group; the loading page follows.</summary>
    public static void openGame(int level)
    {
        MenuInputManager.disableEvents = true;
        manager.setCurrentLevel(level);
    }

    /// <summary>
    /// The menu's start, before any element's first frame: the showroom's start selects a vehicle, and the
    /// page must be chosen from what was selected before the menu opened.
    /// </summary>
    protected override void Awake()
    {
        GameManager.gameTypeHandler = null;
        if (totalStarsText != null)
            totalStarsText.Text = PlayerModel.instance.getTotalStars().ToString(CultureInfo.InvariantCulture) + " points";
        adShowingDone = false;
        Time.TimeScale = 1;
        show(loadingPage, false);

        var id = manager.currentLevel?.id;
        if (Registry.getSelectedVehicle() == "" || id is 6 or 7)
        {
            show(levelsPage, false);
            show(carsPage, true);
            if (Registry.getSelectedVehicle() != "" && id == 6)
            {
                AdsController.loadAndShowInterstitial();
                adShowingDone = true;
            }

            return;
        }

        show(carsPage, false);
        openLevelsPage();
    }

    protected override void Update()
    {
        if (showroomSign != null && carsPage != null && showroomSign.ActiveSelf != carsPage.ActiveSelf)
            showroomSign.SetActive(carsPage.ActiveSelf);
        if (!MenuInputManager.disableEvents)
            return;
        if (loadingPage is { ActiveSelf: false })
        {
            show(loadingPage, true);
            // The mission is chosen by now and stays while the page shows: its targets are written once.
            if (loadingTargets != null)
                loadingTargets.Text = StarTargets.describe(manager.currentLevel);
            Invoke(nameof(lateOpenScene), loadingDelay);
        }

        if (sceneUnavailable)
            return;
        var level = manager.currentLevel;
        if (loadingInnerTitle != null)
            loadingInnerTitle.Text = level?.gameType.ToUpperInvariant() ?? "";
        if (loadingDescription != null)
            loadingDescription.Text = level?.description ?? "";
    }

    public override void notifyClickOnButton(string buttonName)
    {
        switch (buttonName)
        {
            case "NextToLevels":
                click();
                show(carsPage, false);
                openLevelsPage();
                break;
            case "OnlineStart":
                click();
                MenuInputManager.disableEvents = true;
                manager.setCurrentLevel(Online.OnlineManager.arenaLevel());
                NativeController.trackEvent("Online Mode");
                NativeController.trackEvent("Online Mode " + Registry.getSelectedVehicle());
                break;
            case "FreeModeStart":
                click();
                show(carsPage, false);
                openFreeModePage();
                break;
            case "FreestyleModeStart":
                click();
                NativeController.trackEvent("Freestyle Mode " + Registry.getSelectedVehicle());
                if (Levels.instance.getByIndex(6) is { } freeRide)
                    freeRide.scene = "freestyle";
                openGame(6);
                break;
            case "MoreAppsButton":
                click();
                show(carsPage, false);
                openMoreAppsPage();
                break;
            case "BackToCars":
                click();
                closeLevelsPage();
                closeFreeModePage();
                closeMoreAppsPage();
                show(carsPage, true);
                break;
        }
    }

    public void openLevelsPage()
    {
        showAdvertOnce();
        show(levelsPage, true);
    }

    public void openFreeModePage()
    {
        showAdvertOnce();
        show(freeModePage, true);
    }

    public void openMoreAppsPage() => show(moreAppsPage, true);

    public void closeLevelsPage() => show(levelsPage, false);

    public void closeFreeModePage() => show(freeModePage, false);

    public void closeMoreAppsPage() => show(moreAppsPage, false);

    /// <summary>Loads the current level's scene, or the forest when there is no level.</summary>
    public void lateOpenScene()
    {
        var scene = manager.currentLevel?.scene ?? fallbackScene;
        var scenes = Runtime.Current.Scenes;
        if (scenes.IsRegistered(scene))
        {
            scenes.Load(scene);
            return;
        }

        // A level whose place is not built yet must not leave the player on the loading page.
        Runtime.Current.Log.Warning($"scene \"{scene}\" is not in this build; back to the menu");
        sceneUnavailable = true;
        if (loadingDescription != null)
            loadingDescription.Text = unavailableDescription;
        if (loadingTargets != null)
            loadingTargets.Text = "";
        Invoke(nameof(backToMenu), unavailableDelay);
    }

    public void backToMenu() => Runtime.Current.Scenes.Load(Hud.PopupMenuScript.menuSceneName);

    private void showAdvertOnce()
    {
        if (adShowingDone)
            return;
        AdsController.loadAndShowInterstitial();
        adShowingDone = true;
    }

    private static void click() => SoundEffects.instance?.playSound(SoundEffects.instance.buttonClick);

    private static void show(GameObject? page, bool visible) => page?.SetActive(visible);
}
