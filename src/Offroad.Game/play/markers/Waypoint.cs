using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>One waypoint of a chain: the player's vehicle entering it moves the chain on.</summary>
public sealed class Waypoint : Behaviour
{
    public GameObject? controller { get; private set; }

    protected override void Start() => controller = Transform.Parent?.GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player") || other.AttachedRigidbody?.GameObject.CompareTag("Player") == true)
            controller?.SendMessage("ChangeTarget", requireReceiver: true);
    }
}
