using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>The finish: every entry of the player's vehicle reports to the rules.</summary>
public sealed class FinishPositionScript : Behaviour
{
    protected override void Start() => GameManager.instance.goalPosition = Transform.Position + new Vector3(0, -2.5f, 0);

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerLayer.holds(other))
            GameManager.instance.enterPositionEvent("finish");
    }
}
