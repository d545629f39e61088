using System.Globalization;
using Offroad.Engine;

namespace Offroad.Game.Online;

/// <summary>A 3D text above another player's vehicle that spins slowly about the vertical and rights itself when the vehicle tilts.</summary>
public sealed class OnlineLabelScript : Behaviour
{
    private const float spinAheadDegrees = 5f;
    private const float turnRate = 15f;
    private const float lowHealth = 25f;
    private const float middleHealth = 60f;

    public static readonly Color lowColour = new(1f, 0f, 0f);
    public static readonly Color middleColour = new(1f, 1f, 0f);

    /// <summary>The label's text; the object's own when none is given.</summary>
    public TextMesh? textMesh { get; set; }

    public Transform? thisTransform { get; private set; }

    protected override void Awake() => thisTransform = Transform;

    protected override void Update()
    {
        if (thisTransform == null)
            return;
        var yaw = Rotations.ToEuler(thisTransform.Rotation).Y;
        var target = Rotations.FromEuler(0, yaw + spinAheadDegrees, 0);
        // A long frame turns it all the way to the aim, never past it: beyond 1 the blend would swing the tilt further out.
        var share = Math.Min(Time.DeltaTime * turnRate, 1f);
        thisTransform.Rotation = Rotations.Slerp(thisTransform.Rotation, target, share);
    }

    /// <summary>Shows the health as a whole percentage; the colour warns at low health and is left alone otherwise.</summary>
    public void setHealth(float health)
    {
        textMesh ??= GetComponent<TextMesh>();
        if (textMesh == null)
            return;
        health = Math.Max(health, 0f);
        textMesh.Text = MathF.Round(health).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (health < lowHealth)
            textMesh.Color = lowColour;
        else if (health < middleHealth)
            textMesh.Color = middleColour;
    }
}
