using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>A chain of waypoints, its children "Waypoint 1" … "Waypoint N", with an arrow that points at the current one.</summary>
public sealed class WaypointController : Behaviour
{
    public Transform? WaypointArrow { get; set; }

    public bool AutoFindArrow { get; set; }

    public Transform? CurrentWaypoint { get; private set; }

    public int TotalWaypoints { get; set; }

    public Transform?[] Waypoints { get; set; } = [];

    public GameObject? newWaypoint { get; private set; }

    public string newWaypointName { get; private set; } = "";

    public int nextWP { get; private set; }

    protected override void Start()
    {
        if (AutoFindArrow && GameObject.Find("Waypoint Arrow") is { } arrow)
        {
            WaypointArrow = arrow.Transform;
            arrow.SetActive(true);
        }

        nextWP = 0;
        CalculateWaypoints();
        ChangeTarget();
    }

    /// <summary>Fills the chain from the children by name, making any waypoint that is missing.</summary>
    public void CalculateWaypoints()
    {
        var resized = new Transform?[TotalWaypoints];
        Array.Copy(Waypoints, resized, Math.Min(Waypoints.Length, TotalWaypoints));
        Waypoints = resized;
        for (var i = 0; i < TotalWaypoints; i++)
        {
            newWaypointName = "Waypoint " + (i + 1);
            Waypoints[i] ??= Transform.Find(newWaypointName);
            if (Waypoints[i] != null)
                continue;
            newWaypoint = new GameObject(newWaypointName);
            newWaypoint.AddComponent(new SphereCollider { IsTrigger = true, Radius = 4f });
            newWaypoint.AddComponent<Waypoint>();
            newWaypoint.Transform.SetParent(Transform, worldPositionStays: false);
            Waypoints[i] = newWaypoint.Transform;
            Runtime.Current.Log.Info("Waypoint Controller created a new Waypoint: " + newWaypointName);
        }
    }

    /// <summary>Targets the next waypoint; the call after the last one ends the chain with its arrow.</summary>
    public void ChangeTarget()
    {
        if (nextWP < TotalWaypoints)
        {
            CurrentWaypoint = Waypoints[nextWP];
            nextWP++;
            return;
        }

        if (WaypointArrow != null)
            Destroy(WaypointArrow.GameObject);
        Destroy(GameObject);
    }

    protected override void Update()
    {
        if (WaypointArrow == null || CurrentWaypoint == null)
            return;
        WaypointArrow.Rotation = Rotations.LookRotation(CurrentWaypoint.Position - WaypointArrow.Position);
    }
}
