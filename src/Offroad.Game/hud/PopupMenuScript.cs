using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Online;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Hud;

/// <summary>
/// The level's overlays: driving controls and speedometer while playing, the pause menu, the win or
/// death menu 1.5 s after the end, the loading screen; and the buttons on them. It freezes and
/// releases a single-player level through the time scale. One per level scene.
/// </summary>
public sealed class PopupMenuScript : Behaviour
{
    public const string menuSceneName = "menu";
    public const string lockedNextLevelInfo = "To unlock next car collect more stars...";

    private const float finishDelay = 1.5f;

    private static State state => Runtime.Current.Single(() => new State());

    public static PopupMenuScript? instance => state.current is { IsAlive: true } live ? live : null;

    /// <summary>A popup has started a scene change; the direction arrow hides while it is set.</summary>
    public static bool isLoadingNewSceen
    {
        get => state.isLoadingNewSceen;
        set => state.isLoadingNewSceen = value;
    }

    public GameObject? inputUI { get; set; }

    public GameObject? pauseMenu { get; set; }

    public GameObject? deathMenu { get; set; }

    public GameObject? winMenu { get; set; }

    public GameObject? loadingMenu { get; set; }

    public GameObject? nextLevelButton { get; set; }

    public TextMesh? nextLevelButtonText { get; set; }

    public GameFinishedMenuScript? gameFinishedPage { get; set; }

    /// <summary>The house advert; while it is on screen the level is held as if paused.</summary>
    public AdvertCardScript? advertCard { get; set; }

    public GameObject? speedometer { get; private set; }

    public bool gameFinishActionsDone { get; private set; }

    private bool heldForAdvert;

    private static GameManager manager => GameManager.instance;

    protected override void Start()
    {
        state.current = this;
        speedometer = GameObject.FindWithTag("Speedometer");
        gameFinishActionsDone = false;
        isLoadingNewSceen = false;
    }

    protected override void Update()
    {
        updateOverlays();
        handleButtons();
    }

    protected override void OnDisable()
    {
        // Its waits go with it: a disabled controller finishes nothing later.
        StopAllCoroutines();
        CancelInvoke();
    }

    private void updateOverlays()
    {
        if (manager.isGameFinished)
        {
            show(speedometer, false);
            if (!gameFinishActionsDone)
            {
                Invoke(nameof(doGameFinishActions), finishDelay);
                gameFinishActionsDone = true;
            }

            show(inputUI, false);
            return;
        }

        if (isShown(loadingMenu))
            return;
        if (advertCard is { isShowing: true })
        {
            holdForAdvert();
            return;
        }

        if (heldForAdvert)
            endAdvertHold();
        if (InputManager.pause)
        {
            if (!isShown(pauseMenu))
            {
                show(pauseMenu, true);
                show(inputUI, false);
            }

            MusicScript.resume();
            show(speedometer, false);
            if (!OnlineManager.isOnline())
                TimerUtil.pause();
            return;
        }

        if (isShown(pauseMenu))
        {
            show(pauseMenu, false);
            show(inputUI, true);
            MusicScript.pause();
            show(speedometer, true);
        }

        if (!OnlineManager.isOnline())
            TimerUtil.release();
    }

    private void holdForAdvert()
    {
        heldForAdvert = true;
        show(inputUI, false);
        show(speedometer, false);
        if (!OnlineManager.isOnline())
            TimerUtil.pause();
    }

    /// <summary>The controls come back unless the pause menu stands under the closed advert; time is released as ever.</summary>
    private void endAdvertHold()
    {
        heldForAdvert = false;
        if (isShown(pauseMenu))
            return;
        show(inputUI, true);
        show(speedometer, true);
    }

    private void handleButtons()
    {
        switch (InputManager.clickedButton)
        {
            case "MenuButton":
                backToMenu();
                break;
            case "RetryButton":
                retry();
                break;
            case "NextButton":
                nextLevel();
                break;
            case "ContinueButton":
                InputManager.pause = false;
                break;
            case "WheelMode":
                GameSettings.setControlType(controlType.SWheel);
                NativeController.trackEvent("Set SWheel");
                break;
            case "LeftRightMode":
                GameSettings.setControlType(controlType.LRButtons);
                NativeController.trackEvent("Set LRButtons");
                break;
            case "GyroMode":
                GameSettings.setControlType(controlType.Gyro);
                NativeController.trackEvent("Set Gyro");
                break;
            case "KMHButton":
                GameSettings.setSpeedUnits(speedUnits.KMH);
                break;
            case "MPHButton":
                GameSettings.setSpeedUnits(speedUnits.MPH);
                break;
        }
    }

    private void backToMenu()
    {
        // Without the scene there is nothing to load: the popup stays rather than a loading screen forever.
        if (!isRegistered(menuSceneName))
            return;
        InputManager.clickedButton = "";
        if (OnlineManager.isOnline())
            OnlineManager.Disconnect();
        showLoadingMenu();
        Runtime.Current.Scenes.Load(menuSceneName);
    }

    private void retry()
    {
        var level = manager.getCurrentLevel();
        if (level == null || !isRegistered(level.scene))
            return;
        InputManager.clickedButton = "";
        if (OnlineManager.isOnline())
            OnlineManager.forceReset();
        GameManager.gameTypeHandler = null;
        AdsController.loadAndShowInterstitial();
        showLoadingMenu();
        Runtime.Current.Scenes.Load(level.scene);
        var vehicle = Registry.getSelectedVehicle();
        NativeController.trackEvent(level.id == 6
            ? "Retry Training " + vehicle + " " + level.scene
            : "Retry Level " + vehicle + " " + level.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void nextLevel()
    {
        showLoadingMenu();
        InputManager.clickedButton = "";
        GameManager.gameTypeHandler = null;
        manager.setToNextLevel();
        if (manager.getCurrentLevel() is { } level && isRegistered(level.scene))
            Runtime.Current.Scenes.Load(level.scene);
        NativeController.trackEvent("Button Next Level");
    }

    private static bool isRegistered(string scene)
    {
        if (Runtime.Current.Scenes.IsRegistered(scene))
            return true;
        Runtime.Current.Log.Error($"scene \"{scene}\" is not registered; staying in this level");
        return false;
    }

    /// <summary>Covers the level with the loading screen and lets time run so that the load and its screen move.</summary>
    public void showLoadingMenu()
    {
        isLoadingNewSceen = true;
        MusicScript.resume();
        show(pauseMenu, false);
        show(deathMenu, false);
        show(winMenu, false);
        gameFinishedPage?.close();
        show(loadingMenu, true);
        TimerUtil.release();
    }

    /// <summary>Shows the win or death menu and freezes time; runs once, 1.5 s after the end.</summary>
    public void doGameFinishActions()
    {
        if (manager.isWin)
        {
            if (Time.TimeScale != 0)
                offerNextLevel();
            MusicScript.resume();
            show(winMenu, true);
        }
        else
        {
            show(deathMenu, true);
        }

        TimerUtil.pause();
    }

    private void offerNextLevel()
    {
        var next = manager.getNextLevelName();
        if (next == "")
        {
            show(nextLevelButton, false);
            manager.gameInfo = lockedNextLevelInfo;
            return;
        }

        if (nextLevelButtonText != null)
            nextLevelButtonText.Text = next;
        show(nextLevelButton, true);
    }

    /// <summary>Hides the driving controls; the arena does this once the player's own vehicle is destroyed.</summary>
    public void disableUI() => show(inputUI, false);

    private static bool isShown(GameObject? overlay) => overlay != null && overlay.ActiveSelf;

    private static void show(GameObject? overlay, bool visible) => overlay?.SetActive(visible);

    private sealed class State
    {
        public PopupMenuScript? current;
        public bool isLoadingNewSceen;
    }
}
