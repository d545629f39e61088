/*
 * Assembles the menu scene in code, with build as the entry point. The showroom comes first
 * because its selector and wall sign are handed on to the page code; the interface camera follows,
 * and its transform serves as ui, the root passed to page builders. Each finished page is stored
 * on one MenuPageManager, whose object stays inactive until pages, overlays and sound are all in
 * place.
 */
using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content.Sound;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Hud.Settings;
using Offroad.Game.Menu;
using Offroad.Game.Menu.Navigation;
using Offroad.Game.Services;

namespace Offroad.Game.Content.Menu;

/// <summary>
/// The menu scene: the showroom seen through the main camera, and the pages before the interface camera —
/// cars, levels, free ride, more games, loading — with the page manager, the game-services gateway and sound.
/// </summary>
public static class MenuScene
{
    public const string name = "menu";

    public static void build()
    {
        new GameObject("NativeController").AddComponent<NativeController>();
        var services = new GameObject("PlayServiceUtil").AddComponent<PlayServiceUtilScript>();
        new GameObject("MenuInputManager").AddComponent<MenuInputManager>();
        new GameObject("MenuNavigator").AddComponent<MenuNavigator>();
        // Gives the showroom its own camera; its culling mask leaves out the UI layer, which
        // interfaceCamera draws alone.
        Showroom.buildCamera();
        var selector = Showroom.build();
        var uiCamera = interfaceCamera();
        var ui = uiCamera.Transform;

        // Made asleep and woken when the pages exist: its start picks the page to open.
        var pagesObject = new GameObject("MenuPageManager");
        pagesObject.SetActive(false);
        var pages = pagesObject.AddComponent<MenuPageManager>();
        pages.carsPage = CarsPage.build(uiCamera, selector, pages, services);
        // Looked up by object name, so Showroom.build must have run already and the string must
        // match the name given there.
        pages.showroomSign = GameObject.Find("WallSign");
        pages.levelsPage = LevelsPage.build(ui, uiCamera, pages);
        pages.freeModePage = MenuPages.freeMode(ui, uiCamera, pages);
        pages.moreAppsPage = MenuPages.moreApps(ui, uiCamera, pages);
        pages.loadingPage = MenuPages.loading(uiCamera, pages);
        pages.totalStarsText = totalStars(ui, uiCamera);
        ServicesScreens.build(ui, new Vector3(0, 0, 0.5f));
        // Reads pages.carsPage, so the cars page has to be assigned before this line.
        SettingsPage.menuButton(pages.carsPage, uiCamera, SettingsPage.build(ui, new Vector3(0, 0, 0.45f), uiCamera, inLevel: false));
        AdvertCard.build(ui, new Vector3(0, 0, 0.05f));

        var mute = MuteUnmuteButtons.build(uiCamera.GameObject, new Vector2(1, 1), new Vector2(-0.12f, -0.07f));
        // Both buttons report to the same mute component; a null button is skipped.
        foreach (var button in new[] { mute.muteButton, mute.unmuteButton })
            button?.AddComponent(new MenuButton { notifyObject = mute });

        var effects = new GameObject("SoundEffects");
        effects.AddComponent<AudioSource>();
        // Reading the clips synthesises any not yet made, so the first menu build bears that cost
        // and later ones reuse them.
        GameSounds.setClips(effects.AddComponent<SoundEffects>());
        GameSounds.addMusic();
        pagesObject.SetActive(true);
    }

    /// <summary>The flat camera the pages stand before, far below the showroom, as in the levels.</summary>
    private static Camera interfaceCamera()
    {
        // The layer is set here, before the culling mask below is computed from it.
        var cameraObject = new GameObject(ControlNames.uiCamera) { Layer = Layers.NameToLayer("UI") };
        cameraObject.Transform.Position = OnScreenControls.cameraPosition;
        return cameraObject.AddComponent(new Camera
        {
            Orthographic = true, OrthographicSize = 0.5f, NearClip = 0.01f, FarClip = 10f, CullingMask = 1 << cameraObject.Layer, Depth = 1,
        });
    }

    private static TextMesh totalStars(Transform ui, Camera uiCamera)
    {
        // The label starts at "0" and is returned so that build can store it on the page manager.
        // The holder uses the same corner and height as the mute buttons, 0.3 further left (-0.42
        // against -0.12).
        var holder = OverlayParts.group(ui, "TotalStars", Vector3.Zero);
        MenuParts.anchor(holder, uiCamera, new Vector2(1, 1), new Vector2(-0.42f, -0.07f), 1f);
        MenuParts.star(holder.Transform, "Star", new Vector3(-0.1f, 0, 0), 0.03f).AddComponent(new SizeChangeAnimationScript { scaleSize = new Vector3(0.25f), scaleSpeed = 0.05f });
        var text = OverlayParts.label(holder.Transform, "TotalStarsText", new(0.03f, 0), 0.035f, 0.ToString(CultureInfo.InvariantCulture), MenuParts.gold);
        return text;
    }
}
