using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Data;
using Offroad.Game.Hud;

namespace Offroad.Game.Play.Replays;

/// <summary>The best run's vehicle, see-through and without a body, driving its recorded path on the level's clock.</summary>
public sealed class GhostScript : Behaviour
{
    public const float alpha = 0.35f;

    public GhostPath path { get; set; } = GhostPath.empty;

    private float createdAt;
    private MeshRenderer[] parts = [];

    /// <summary>The vehicle's model as the showroom builds it, with its frame where the chassis' is, and every part see-through.</summary>
    public static GhostScript? create(string vehicleName, GhostPath path)
    {
        if (Vehicles.instance.getByName(vehicleName) is not { } vehicle)
            return null;
        var model = VehicleModels.showroomModel(vehicle);
        model.Name = "Ghost";
        // The showroom stands the model on its wheels; the path is the chassis' own frame.
        if (model.Transform.Find("Stand") is { } stand)
            stand.LocalPosition = System.Numerics.Vector3.Zero;
        var parts = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        foreach (var part in parts)
            part.Material = new Material { Color = part.Material.Color with { A = alpha }, Transparent = true };
        var ghost = model.AddComponent(new GhostScript { path = path, createdAt = Time.Now, parts = parts });
        ghost.follow();
        return ghost;
    }

    protected override void Update()
    {
        // Turned off in the settings mid-run, it goes at once.
        var shown = DesktopSettings.showGhost;
        foreach (var part in parts)
            part.Enabled = shown;
        follow();
    }

    private void follow()
    {
        // Until this level's game begins the start time is an earlier level's: the ghost waits at its start.
        var started = GameManager.instance.gameStartTime;
        var pose = path.at(started >= createdAt ? Time.Now - started : 0);
        Transform.SetPositionAndRotation(pose.position, pose.rotation);
    }
}
