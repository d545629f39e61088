using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>Slides a showroom model in from the −<see cref="moveVector"/> side and out to the + side, a share of the way each physics step.</summary>
public sealed class MenuSlideEffect : Behaviour
{
    private const float arrived = 0.1f;
    private static readonly Quaternion sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    public Vector3 startPosition { get; set; }

    public Vector3 moveVector { get; set; } = new(20, 0, 0);

    public float speed { get; set; } = 0.058f;

    public string command { get; set; } = "";

    protected override void Awake()
    {
        if (startPosition == Vector3.Zero)
            startPosition = Transform.Position;
    }

    public void show()
    {
        GameObject.SetActive(true);
        Transform.Position = startPosition - moveVector;
        command = "show";
    }

    public void hide() => command = "hide";

    protected override void FixedUpdate()
    {
        if (command == "show")
        {
            if (moveToward(startPosition))
                command = "";
        }
        else if (command == "hide" && moveToward(startPosition + moveVector))
        {
            command = "";
            Transform.Position = startPosition - moveVector;
            GameObject.SetActive(false);
        }
    }

    /// <summary>One step of the slide; true once the model is close enough to the target.</summary>
    private bool moveToward(Vector3 target)
    {
        Transform.Rotation = sideways;
        Transform.Position = Vector3.Lerp(Transform.Position, target, speed);
        return Vector3.Distance(Transform.Position, target) < arrived;
    }
}
