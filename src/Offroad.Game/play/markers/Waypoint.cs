using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>One waypoint of a chain: the player's vehicle entering it moves the chain on, once.</summary>
public sealed class Waypoint : Behaviour
{
    public GameObject? controller { get; private set; }

    /// <summary>Counted already: another of the vehicle's colliders, or a reset onto it, does not move the chain again.</summary>
    public bool passed { get; private set; }

    protected override void Start() => controller = Transform.Parent?.GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (passed || !(other.GameObject.CompareTag("Player") || other.AttachedRigidbody?.GameObject.CompareTag("Player") == true))
            return;
        passed = true;
        CourseReset.passed(Transform.Position);
        controller?.SendMessage("ChangeTarget", requireReceiver: true);
    }
}
