/*
 * Assembles the pause, death, win, results and loading overlays from OverlayParts pieces, as
 * children of the interface camera. build is the way in: it creates the PopupMenuScript, calls one
 * builder after another and stores the objects they return on that script, which shows and hides
 * them during play. The buttons get no handler here; PopupMenuScript acts on the name of the
 * clicked button, so the names given here must match its cases. The pause menu is split into a
 * root and a content part, which lets MenuCover hide the content while popups under the same root
 * stay up.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Hud.Settings;

namespace Offroad.Game.Hud;

/// <summary>
/// Builds the level's menus, all hidden, in front of the interface camera. Nearer menus cover farther
/// ones: the loading screen, then the options page and the settings popup, the win and death menus, and
/// the pause menu, whose content steps aside while any of the others is shown.
/// </summary>
internal static class PopupMenus
{
    /// <summary>
    /// Width, then height. The rows depend on these sizes: option buttons stand 0.25 apart, which
    /// leaves 0.03 between widths of 0.22, and the narrow ones of the pause menu's bottom row also
    /// stand 0.25 apart, which leaves 0.02. A wider size means moving the buttons as well.
    /// </summary>
    private static readonly Vector2 wide = new(0.36f, 0.09f);
    private static readonly Vector2 option = new(0.22f, 0.08f);
    private static readonly Vector2 small = new(0.26f, 0.09f);
    private static readonly Vector2 narrow = new(0.23f, 0.09f);

    public static PopupMenuScript build(GameObject uiCamera, GameObject inputUI)
    {
        var ui = uiCamera.Transform;
        var popups = OverlayParts.group(ui, "PopupMenu", Vector3.Zero).AddComponent<PopupMenuScript>();
        popups.inputUI = inputUI;
        var (pause, pauseContent, settings, options) = pauseMenu(uiCamera);
        popups.pauseMenu = pause;
        popups.deathMenu = deathMenu(ui);
        var (win, next) = winMenu(ui);
        popups.winMenu = win;
        popups.nextLevelButton = next;
        // The caption's TextMesh sits on the button object itself, so the script can write the
        // next level's name straight onto it.
        popups.nextLevelButtonText = next.GetComponent<TextMesh>();
        popups.gameFinishedPage = resultsPage(ui);
        popups.loadingMenu = loadingMenu(ui);

        // An online game runs on under the pause menu and can end there; the finish menus then cover it.
        var cover = pause.AddComponent(new MenuCover { content = pauseContent });
        // Filled last, since each overlay must exist by now. Distance alone would not keep the
        // menus apart: the win menu's backdrop stands at depth 0.4 + 0.6 = 1.0, farther than the
        // pause buttons at 0.6. An overlay missing from this list would leave the pause content
        // active beneath it.
        cover.covers.AddRange([settings.GameObject, options.page!, popups.deathMenu, win, popups.gameFinishedPage.GameObject, popups.loadingMenu]);
        return popups;
    }

    /// <summary>
    /// Returns the settings popup and options page along with the menu because build has to
    /// register them as covers of the content.
    /// </summary>
    private static (GameObject Menu, GameObject Content, SettingsPopupScript Settings, SettingsPageScript Options) pauseMenu(GameObject uiCamera)
    {
        var menu = OverlayParts.group(uiCamera.Transform, "PauseMenu", new Vector3(0, 0, 0.6f), active: false);
        var content = OverlayParts.group(menu.Transform, "PauseContent", Vector3.Zero);
        var camera = uiCamera.GetComponent<Camera>();
        // Only the content is centred, not the root: the resume button under the same root has its
        // own anchor in a corner of the screen.
        centred(content, camera);
        var at = content.Transform;
        // Far back, so that the choice highlights a unit behind their options still lie in front of it.
        OverlayParts.backdrop(at, new Vector2(1.3f, 0.86f), behind: 1.3f, blocksTouches: false);
        OverlayParts.label(at, "PauseTitle", new(0, 0.33f), 0.06f, "PAUSED");
        targets(at, "StarTargets", new(0, 0.28f), afterWin: false);
        OverlayParts.button(at, "ContinueButton", new(0, 0.21f), wide, "CONTINUE");

        OverlayParts.label(at, "SteeringLabel", new(-0.47f, 0.07f), 0.03f, "STEERING");
        var steering = new[]
        {
            OverlayParts.button(at, "LeftRightMode", new(-0.2f, 0.07f), option, "BUTTONS"),
            OverlayParts.button(at, "WheelMode", new(0.05f, 0.07f), option, "WHEEL"),
            OverlayParts.button(at, "GyroMode", new(0.3f, 0.07f), option, "TILT"),
        };
        // The array order is what OptionSelectorScript indexes by: buttons 0, wheel 1, tilt 2.
        // Reordering it would put the highlight on the wrong option; the units below follow the
        // same rule with MPH 0 and KM/H 1.
        highlight(at, "SteeringHighlight", "controlType", steering);

        OverlayParts.label(at, "UnitsLabel", new(-0.47f, -0.06f), 0.03f, "UNITS");
        var units = new[]
        {
            OverlayParts.button(at, "MPHButton", new(-0.2f, -0.06f), option, "MPH"),
            OverlayParts.button(at, "KMHButton", new(0.05f, -0.06f), option, "KM/H"),
        };
        highlight(at, "UnitsHighlight", "speedUnits", units);

        OverlayParts.button(at, "RetryButton", new(-0.375f, -0.2f), narrow, "RETRY");
        OverlayParts.button(at, SettingsPopupOpener.buttonName, new(-0.125f, -0.2f), narrow, "SETTINGS");
        OverlayParts.button(at, SettingsPageScript.openButton, new(0.125f, -0.2f), narrow, "OPTIONS");
        OverlayParts.button(at, "MenuButton", new(0.375f, -0.2f), narrow, "MENU");
        // On a 4:3 window the line would run past the backdrop.
        var legend = OverlayParts.label(at, "KeyLegend", new(0, -0.37f), 0.022f, "", new Color(0.8f, 0.85f, 0.9f));
        legend.MaxWidth = 1.2f;
        legend.GameObject.AddComponent<KeyLegendText>();
        var resume = resumeButton(uiCamera, menu);

        // Both popups hang from the root, not from the content. Under the content they would
        // vanish with it as soon as they covered it, no longer count as active, and so bring it
        // back. Their offsets set them at depths 0.6 - 0.3 = 0.3 and 0.6 - 0.35 = 0.25, nearer
        // than the win and death menus at 0.4.
        var settings = SettingsPopup.build(menu.Transform, new Vector3(0, 0, -0.3f));
        menu.AddComponent(new SettingsPopupOpener { popup = settings });
        var options = SettingsPage.build(menu.Transform, new Vector3(0, 0, -0.35f), camera!, inLevel: true);
        // The key awaited for a binding must not also resume the game.
        options.hiddenWhileWaiting.Add(resume);
        return (menu, content, settings, options);
    }

    /// <summary>A "Pause" control where the driving one stands, so the same tap or key that paused also resumes.</summary>
    private static GameObject resumeButton(GameObject uiCamera, GameObject menu)
    {
        // Its local position of zero is only provisional; place() moves it to the corner once
        // anchor, offset, depth and camera are set. As a child of the root it stays when the
        // content is hidden.
        var button = OverlayParts.button(menu.Transform, ControlNames.pause, Vector2.Zero, new(0.11f, 0.11f), ">");
        var placement = button.AddComponent<ScreenAnchor>();
        placement.anchor = new Vector2(0, 1);
        placement.offset = new Vector2(0.08f, -0.08f);
        placement.depth = 0.6f;
        placement.camera = uiCamera.GetComponent<Camera>();
        placement.place();
        return button;
    }

    /// <summary>Holds a popup to the middle of the screen at its depth, at the size the window's shape allows.</summary>
    public static void centred(GameObject popup, Camera? camera)
    {
        // The depth is the popup's present distance along the camera's view direction, so the
        // popup must already stand at its intended depth when this is called. Without a camera it
        // stays where it was put.
        if (camera != null)
            ScreenAnchor.hold(popup, camera, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector3.Dot(popup.Transform.Position - camera.Transform.Position, camera.Transform.Forward));
    }

    private static void highlight(Transform menu, string name, string type, GameObject[] options)
    {
        // The marker is 0.03 larger than an option each way, 0.25 by 0.11, so a rim of 0.015 shows
        // on each side, half the gap between neighbours.
        var marker = OverlayParts.picture(menu, name, ControlPictures.panel(option + new Vector2(0.03f, 0.03f)), OverlayParts.highlightColour, Vector3.Zero);
        var selector = marker.AddComponent(new OptionSelectorScript { type = type });
        selector.options.AddRange(options.Select(o => o.Transform));
        // Starts behind the first option, at the same offset OptionSelectorScript aims for, so it
        // has only to glide sideways to the stored choice.
        marker.Transform.Position = options[0].Transform.Position + Vector3.UnitZ;
    }

    private static GameObject deathMenu(Transform ui)
    {
        var menu = OverlayParts.group(ui, "DeathMenu", new Vector3(0, 0, 0.4f), active: false);
        centred(menu, ui.GameObject.GetComponent<Camera>());
        var at = menu.Transform;
        OverlayParts.backdrop(at, new Vector2(1f, 0.6f), behind: 0.6f, blocksTouches: true);
        OverlayParts.label(at, "DeathTitle", new(0, 0.2f), 0.07f, "GAME OVER", new Color(1f, 0.35f, 0.3f));
        var reason = OverlayParts.label(at, "FailureText", new(0, 0.07f), 0.045f);
        OverlayParts.button(at, "RetryButton", new(-0.2f, -0.15f), small, "RETRY");
        OverlayParts.button(at, "MenuButton", new(0.2f, -0.15f), small, "MENU");
        menu.AddComponent(new DeathPopupScript { failureText = reason });
        return menu;
    }

    private static (GameObject Menu, GameObject Next) winMenu(Transform ui)
    {
        var menu = OverlayParts.group(ui, "WinMenu", new Vector3(0, 0, 0.4f), active: false);
        centred(menu, ui.GameObject.GetComponent<Camera>());
        var at = menu.Transform;
        OverlayParts.backdrop(at, new Vector2(1.1f, 0.7f), behind: 0.6f, blocksTouches: true);
        OverlayParts.label(at, "WinTitle", new(0, 0.27f), 0.07f, "LEVEL COMPLETE", new Color(1f, 0.85f, 0.2f));
        StarRow.build(at, new Vector2(0, 0.13f));
        targets(at, "WinTargets", new(0, 0.05f), afterWin: true);
        // The caption is left empty because PopupMenuScript fills it when the level is won, or
        // hides the button if there is no next level to offer.
        var next = OverlayParts.button(at, "NextButton", new(0, -0.04f), new(0.62f, 0.1f), "", new Color(0.2f, 0.65f, 0.3f, 0.95f));
        OverlayParts.button(at, "RetryButton", new(-0.2f, -0.2f), small, "RETRY");
        OverlayParts.button(at, "MenuButton", new(0.2f, -0.2f), small, "MENU");
        return (menu, next);
    }

    /// <summary>The results page; nothing fills its texts yet.</summary>
    private static GameFinishedMenuScript resultsPage(Transform ui)
    {
        var page = OverlayParts.group(ui, "GameFinishedPage", new Vector3(0, 0, 0.35f), active: false);
        centred(page, ui.GameObject.GetComponent<Camera>());
        var at = page.Transform;
        OverlayParts.backdrop(at, new Vector2(0.9f, 0.5f), behind: 0.6f, blocksTouches: true);
        return page.AddComponent(new GameFinishedMenuScript
        {
            durationText = OverlayParts.label(at, "DurationText", new(0, 0.15f), 0.035f),
            moneyText = OverlayParts.label(at, "MoneyText", new(0, 0.05f), 0.035f),
            colisionCountText = OverlayParts.label(at, "CollisionCountText", new(0, -0.05f), 0.035f),
            destroyedCountText = OverlayParts.label(at, "DestroyedCountText", new(0, -0.15f), 0.035f),
        });
    }

    /// <summary>The stars' targets, filled in each time the popup opens.</summary>
    private static void targets(Transform at, string name, Vector2 position, bool afterWin)
    {
        // One line serves both the pause and the win menu; its width limit of 1.05 fits the
        // narrower of their backdrops, 1.1 on the win menu.
        var line = HudLook.legible(OverlayParts.label(at, name, position, 0.024f, "", new Color(1f, 0.9f, 0.55f)));
        line.MaxWidth = 1.05f;
        line.GameObject.AddComponent(new StarTargetsText { afterWin = afterWin });
    }

    private static GameObject loadingMenu(Transform ui)
    {
        var menu = OverlayParts.group(ui, "LoadingMenu", new Vector3(0, 0, 0.1f), active: false);
        // The backdrop is set back by just 0.05, to depth 0.15, so that it too stays in front of
        // the options page at 0.25, the nearest of the other menus.
        OverlayParts.backdrop(menu.Transform, new Vector2(4f, 1.2f), behind: 0.05f, blocksTouches: true, new Color(0.04f, 0.05f, 0.07f));
        OverlayParts.label(menu.Transform, "LoadingText", Vector2.Zero, 0.06f, "LOADING...");
        return menu;
    }
}
