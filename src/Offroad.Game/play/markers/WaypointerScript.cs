using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Play;

/// <summary>
/// The on-screen arrow towards the goal, shown in the gate hunt and jump levels while the game runs. It turns
/// within its parent, which may tip it towards the eye.
/// </summary>
public sealed class WaypointerScript : Behaviour
{
    public GameObject? arrow { get; private set; }

    private static bool typeShowsArrow => GameManager.instance.getCurrentLevel()?.gameType is "checkpoints" or "jump";

    protected override void Start()
    {
        if (Transform.ChildCount == 0)
            return;
        arrow = Transform.GetChild(0).GameObject;
        arrow.SetActive(typeShowsArrow);
        InvokeRepeating(nameof(updateArrowActivation), 0, 1f);
        updateArrowActivation();
    }

    /// <summary>Visible unless the game is frozen (paused or finished) or the popups are loading another scene.</summary>
    public void updateArrowActivation()
    {
        if (arrow == null || !typeShowsArrow)
            return;
        var visible = Time.TimeScale != 0 && !Hud.PopupMenuScript.isLoadingNewSceen;
        if (arrow.ActiveSelf != visible)
            arrow.SetActive(visible);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0)
            updateArrowActivation();
        if (arrow == null || !typeShowsArrow || !arrow.ActiveSelf)
            return;
        var towardsGoal = Rotations.ToEuler(Rotations.LookRotation(GameManager.instance.goalPosition - Registry.vehicleCurrentPosition));
        var camera = Rotations.ToEuler(Registry.cameraRotation);
        var relative = Rotations.FromEuler(towardsGoal - new Vector3(camera.X, camera.Y, 0));
        Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, relative, 0.5f);
    }
}
