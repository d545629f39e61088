using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Hud;

namespace Offroad.Game.Platform;

/// <summary>
/// A round gauge drawn in front of the interface camera: a dial with ticks, a needle turned by the
/// value, an engine-speed bar along the rim, and gear, unit and value texts. Several gauges can share
/// one object; each builds its pieces as children named after it.
/// </summary>
public sealed class DialGauge : Behaviour, IGauge
{
    /// <summary>The needle sweeps clockwise from this angle (degrees from the right, counter-clockwise)…</summary>
    public const float startAngle = 225f;

    /// <summary>…through this many degrees at the top of the scale.</summary>
    public const float sweep = 270f;

    private const int rpmSegments = 30;

    private MeshFilter? rpmBar;

    // The rim bar for every number of lit segments, made up front: the bar changes many times a second.
    private Mesh[] rpmBars = [];
    private int litSegments = -1;

    // By the rounded figure's bits, since −0 prints as "-0".
    private readonly FigureText<int> shownValue = new(static bits => WholeNumberTexts.of(BitConverter.Int32BitsToSingle(bits)));

    public string controlName { get; set; } = "Speedo";

    public float speed { get; set; }

    public float rpm { get; set; }

    public string gearText { get; set; } = "";

    public string unitText { get; set; } = "";

    /// <summary>The value at the end of the scale.</summary>
    public float maxValue { get; set; } = 240f;

    /// <summary>Engine speed that fills the rim bar; 0 draws no bar.</summary>
    public float maxRpm { get; set; }

    /// <summary>The needle follows the engine speed rather than the value (boost and rev counters).</summary>
    public bool needleFollowsRpm { get; set; }

    /// <summary>Shows the gear, the unit and the value as text.</summary>
    public bool showsTexts { get; set; } = true;

    public float radius { get; set; } = 0.1f;

    /// <summary>Centre of the dial on its object.</summary>
    public Vector3 center { get; set; }

    public Color colour { get; set; } = new(0.95f, 0.95f, 0.95f, 0.85f);

    // Light enough to stand out on a dark face.
    public Color needleColour { get; set; } = new(1f, 0.5f, 0.3f);

    /// <summary>A disc behind the dial and its rim bar, so the gauge reads on any ground; clear draws none.</summary>
    public Color faceColour { get; set; } = Color.Clear;

    /// <summary>A rim round the gauge's letters; clear draws none.</summary>
    public Color textOutline { get; set; } = Color.Clear;

    /// <summary>The needle's turn about the view axis, degrees counter-clockwise from the right.</summary>
    public float needleAngle => startAngle - (sweep * fraction(needleFollowsRpm ? rpm : speed, needleFollowsRpm ? maxRpm : maxValue));

    public GameObject? needleObject { get; private set; }

    public TextMesh? gearTextMesh { get; private set; }

    public TextMesh? unitTextMesh { get; private set; }

    public TextMesh? valueTextMesh { get; private set; }

    protected override void Awake()
    {
        var layer = GameObject.Layer;
        if (faceColour.A > 0)
            piece("Face", GaugeMeshes.arc(0, radius * 1.24f, 0, 360, 48), faceColour, layer).Transform.LocalPosition = center + new Vector3(0, 0, 0.002f);
        piece("Dial", GaugeMeshes.dial(radius, startAngle, sweep), colour, layer);
        needleObject = piece("Needle", GaugeMeshes.needle(radius * 0.9f), needleColour, layer);
        needleObject.Transform.LocalPosition = center + new Vector3(0, 0, -0.002f);
        if (maxRpm > 0 && !needleFollowsRpm)
        {
            rpmBar = piece("RpmBar", new Mesh(), new Color(1f, 0.55f, 0.1f, 0.9f), layer).GetComponent<MeshFilter>();
            rpmBars = new Mesh[rpmSegments + 1];
            for (var lit = 0; lit <= rpmSegments; lit++)
                rpmBars[lit] = GaugeMeshes.arc(radius * 1.08f, radius * 1.16f, startAngle, sweep * lit / rpmSegments, lit);
        }
        if (!showsTexts)
            return;
        valueTextMesh = text("Value", new Vector3(0, -radius * 0.35f, 0), radius * 0.32f, layer);
        gearTextMesh = text("Gear", new Vector3(0, -radius * 0.7f, 0), radius * 0.25f, layer);
        unitTextMesh = text("Unit", new Vector3(0, radius * 0.35f, 0), radius * 0.18f, layer);
    }

    protected override void LateUpdate()
    {
        if (needleObject != null)
            needleObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, needleAngle * MathF.PI / 180f);
        showRpm();
        if (valueTextMesh != null)
            valueTextMesh.Text = shownValue.of(BitConverter.SingleToInt32Bits(MathF.Round(needleFollowsRpm ? rpm : speed)));
        if (gearTextMesh != null)
            gearTextMesh.Text = gearText;
        if (unitTextMesh != null)
            unitTextMesh.Text = unitText;
    }

    /// <summary>The rim bar grows in whole segments, so its mesh changes only when one lights or goes out.</summary>
    private void showRpm()
    {
        var lit = (int)MathF.Round(fraction(rpm, maxRpm) * rpmSegments);
        if (rpmBar == null || lit == litSegments)
            return;
        litSegments = lit;
        rpmBar.Mesh = rpmBars[lit];
    }

    private static float fraction(float value, float max) => max > 0 ? Math.Clamp(value / max, 0f, 1f) : 0f;

    private GameObject piece(string part, Mesh mesh, Color tint, int layer)
    {
        var piece = new GameObject(controlName + part) { Layer = layer };
        piece.Transform.SetParent(Transform, worldPositionStays: false);
        piece.Transform.LocalPosition = center;
        piece.AddComponent(new MeshFilter { Mesh = mesh });
        piece.AddComponent(new MeshRenderer { Material = new Material { Color = tint, Transparent = true } });
        return piece;
    }

    private TextMesh text(string part, Vector3 offset, float size, int layer)
    {
        var label = new GameObject(controlName + part) { Layer = layer };
        label.Transform.SetParent(Transform, worldPositionStays: false);
        label.Transform.LocalPosition = center + offset + new Vector3(0, 0, -0.003f);
        return label.AddComponent(new TextMesh { CharacterSize = size, Color = colour.WithAlpha(1), Outline = textOutline });
    }
}
