using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>A place where a gate can appear; passing its gate makes the next one appear at a random neighbour.</summary>
public sealed class CheckpointBornPositionScript : Behaviour
{
    public Prefab? checkpointTemplate { get; set; }

    /// <summary>Where the next gate may appear; empty slots end the chain.</summary>
    public GameObject?[] nearPositions { get; set; } = [];

    public bool isStarter { get; set; }

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } ownMesh)
            ownMesh.Enabled = false;
        if (isStarter)
            sendBornCommandToRandomNearBornPosition();
    }

    public void sendBornCommandToRandomNearBornPosition()
    {
        if (nearPositions.Length == 0)
            return;
        var next = nearPositions[Runtime.Current.Random.Range(0, nearPositions.Length)];
        next?.SendMessage("doBorn");
    }

    public void checkPointPassedEvent() => sendBornCommandToRandomNearBornPosition();

    public void doBorn()
    {
        var gate = Instantiate(checkpointTemplate, Transform.Position, Transform.Rotation);
        if (gate?.GetComponent<CheckpointScript>() is not { } checkpoint)
            return;
        checkpoint.setParentPosition(this);
        checkpoint.flyAnimation = false;
        checkpoint.fadeAnimation = true;
    }
}
