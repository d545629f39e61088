using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>A checkpoint gate: registers with the rules, counts one pass 0.2 s after the vehicle enters, then shrinks away.</summary>
public sealed class CheckpointScript : Behaviour
{
    /// <summary>Seconds this gate adds on top of the level's own bonus.</summary>
    public float timeToAdd { get; set; }

    public bool flyAnimation { get; set; } = true;

    public bool fadeAnimation { get; set; }

    public bool passed { get; private set; }

    public MeshRenderer? thisMeshRenderer { get; private set; }

    public CheckpointBornPositionScript? parentPosition { get; private set; }

    public void setParentPosition(CheckpointBornPositionScript parent) => parentPosition = parent;

    /// <summary>Not passed yet and still there to drive through.</summary>
    public bool isLive => !passed && GetComponent<Collider>() is { Enabled: true };

    /// <summary>Where the gate still to pass nearest a spot stands; null when none is left.</summary>
    public static Vector3? nearestLive(Vector3 from)
    {
        Vector3? nearest = null;
        foreach (var gate in GameObject.FindAll<CheckpointScript>())
        {
            if (!gate.isLive)
                continue;
            var position = gate.Transform.Position;
            if (nearest == null || Vector3.DistanceSquared(position, from) < Vector3.DistanceSquared(nearest.Value, from))
                nearest = position;
        }

        return nearest;
    }

    protected override void Start()
    {
        StartCoroutine(GameManager.instance.registerCheckpoint());
        GameManager.instance.goalPosition = Transform.Position + new Vector3(0, -2.5f, 0);
        thisMeshRenderer = GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        GateLook.highlightNext(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Each of the vehicle's colliders reports its own entry: the first one counts the pass.
        if (passed || IsInvoking(nameof(makePassed)) || !PlayerLayer.holds(other))
            return;
        // Off at once, so the same pass cannot trigger twice.
        foreach (var collider in GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            collider.Enabled = false;
        Invoke(nameof(makePassed), 0.2f);
        Invoke(nameof(lateDestroy), 2f);
    }

    public void makePassed()
    {
        parentPosition?.sendBornCommandToRandomNearBornPosition();
        GameManager.instance.enterPositionEvent("checkpoint");
        GameManager.instance.timerTime += timeToAdd + (GameManager.instance.getCurrentLevel()?.checkPointTimeToAdd ?? 0);
        passed = true;
        CourseReset.passed(Transform.Position);
        GateLook.highlightNext(this);
    }

    public void lateDestroy() => Destroy(GameObject);

    protected override void Update()
    {
        if (!passed)
            return;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.Zero, 0.07f);
        if (flyAnimation)
            Transform.Position = Vector3.Lerp(Transform.Position, Transform.Position + new Vector3(-1, 1, 0), 0.7f);
        if (fadeAnimation && thisMeshRenderer != null)
            fade(thisMeshRenderer.Material);
    }

    private static void fade(Material material)
    {
        var color = material.Color;
        if (color.A > 0)
            material.Color = color.WithAlpha(color.A - 0.05f);
        else if (color.A < 0)
            material.Color = color.WithAlpha(0);
    }
}
