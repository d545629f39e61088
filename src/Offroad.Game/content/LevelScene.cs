/*
 * Builds the objects shared by level scenes in one pass through dress, which keeps no state of its
 * own. The on-screen controls come first, then a main camera that is handed to GameScript, then
 * the text and arrow, which hang under the interface camera. That camera has to exist before
 * addDisplay looks it up by name.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Content.Sound;
using Offroad.Game.Controls;
using Offroad.Game.Hud;
using Offroad.Game.Menu.Navigation;
using Offroad.Game.Play;
using Offroad.Game.Services;

namespace Offroad.Game.Content;

/// <summary>What every level scene holds besides its ground and courses: the driver, the cameras, the controls and the display.</summary>
public static class LevelScene
{
    public static void dress()
    {
        OnScreenControls.build();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The mask sets every bit but the UI layer's: were that layer 5, 1 << 5 is 32 and ~32
        // clears just that bit. Objects on the UI layer are therefore not drawn a second time by
        // this camera.
        camera.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f, FarClip = 1500f, CullingMask = ~(1 << Layers.NameToLayer("UI")) });
        var follow = camera.AddComponent<FollowCamera>();
        // The camera starts switched off; GameScript still reaches it through the FollowCamera
        // reference it is given.
        camera.SetActive(false);

        new GameObject("GameScript").AddComponent(new GameScript { cameraController = follow });
        addDisplay();
        LevelOverlay.build();
        new GameObject("MenuNavigator").AddComponent<MenuNavigator>();
        var effects = new GameObject("SoundEffects");
        effects.AddComponent<AudioSource>();
        GameSounds.setClips(effects.AddComponent<SoundEffects>());
        GameSounds.addMusic();
    }

    /// <summary>The clock, the checkpoint counter, the hint line and the direction arrow, in front of the interface camera.</summary>
    private static void addDisplay()
    {
        // A missing interface camera ends here in a NullReferenceException, as the lookup's result
        // is not checked.
        var ui = GameObject.Find(ControlNames.uiCamera)!.Transform;
        text(ui, "Timer", new Vector3(0, 0.44f, 1), 0.06f).AddComponent<TimerScript>();
        text(ui, "CheckpointsInfo", new Vector3(0.3f, 0.44f, 1), 0.05f).AddComponent<CheckpointsInfoScript>();
        text(ui, "HintText", new Vector3(0, 0.3f, 1), 0.045f).AddComponent<HintTextScript>();
        // The arrow lies in the ground's plane, tipped towards the eye so that it never shows edge-on.
        var tilt = new GameObject("Waypointer tilt") { Layer = Layers.NameToLayer("UI") };
        tilt.Transform.SetParent(ui, worldPositionStays: false);
        tilt.Transform.LocalPosition = new Vector3(0, 0.33f, 1);
        tilt.Transform.LocalRotation = Rotations.FromEuler(-50, 0, 0);
        var pointer = new GameObject("Waypointer") { Layer = tilt.Layer };
        // The tilt stays on the parent, so turning the pointer about its local up axis keeps the
        // arrow in the tipped plane.
        pointer.Transform.SetParent(tilt.Transform, worldPositionStays: false);
        var arrow = new GameObject("Arrow") { Layer = pointer.Layer };
        arrow.Transform.SetParent(pointer.Transform, worldPositionStays: false);
        arrow.AddComponent(new MeshFilter { Mesh = MarkerLooks.pointer(0.11f, 0.08f, 0.014f, new Color(1f, 0.72f, 0.08f)) });
        arrow.AddComponent(new MeshRenderer { Material = new Material { Color = new Color(1, 1, 1) } });
        pointer.AddComponent<WaypointerScript>();
    }

    /// <summary>
    /// Positions are relative to the parent, so a z of 1 puts the text one unit ahead of the
    /// camera. The TextMesh is attached before the caller adds its script.
    /// </summary>
    private static GameObject text(Transform parent, string name, Vector3 localPosition, float size)
    {
        var gameObject = new GameObject(name) { Layer = Layers.NameToLayer("UI") };
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        gameObject.Transform.LocalPosition = localPosition;
        gameObject.AddComponent(new TextMesh { CharacterSize = size });
        return gameObject;
    }
}
