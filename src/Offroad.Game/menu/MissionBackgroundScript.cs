using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>
/// The pulsing background of a level icon: it breathes in size and shade, each icon at its own rate,
/// and passes taps to its icon.
/// </summary>
public sealed class MissionBackgroundScript : UIElement
{
    public MeshRenderer? iconMeshRenderer { get; set; }

    public Transform? iconTransform { get; set; }

    public Color startColor { get; private set; }

    public Vector3 startScale { get; private set; }

    public float range { get; set; } = 0.001f;

    public float changeValue { get; set; } = 0.00001f;

    public int colorChangeParam { get; set; } = 30;

    public bool toDown { get; private set; } = true;

    protected override void Start()
    {
        iconMeshRenderer ??= GetComponent<MeshRenderer>();
        iconTransform ??= Transform;
        startScale = iconTransform.LocalScale;
        startColor = iconMeshRenderer?.Material.Color ?? Color.White;
        changeValue *= Runtime.Current.Random.Range(0.9f, 1.1f);
    }

    protected override void Update()
    {
        if (iconTransform == null)
            return;
        // Counted per frame, not per second: at about 0.00001 a frame, the width needs some 100
        // frames to fall by 0.001, then some 200 to climb to the upper bound.
        var step = toDown ? -changeValue : changeValue;
        var scale = iconTransform.LocalScale;
        iconTransform.LocalScale = new Vector3(scale.X + step, 1, scale.Z + step);
        shade(step * colorChangeParam);
        var x = iconTransform.LocalScale.X;
        // An icon narrower than range turns back on passing zero, before its lower bound.
        if (toDown && (x < startScale.X - range || x < 0))
            toDown = false;
        else if (!toDown && x > startScale.X + range)
            toDown = true;
    }

    public override void Click() => GetComponentInParent<MissionObjectScript>()?.startMission();

    private void shade(float by)
    {
        if (iconMeshRenderer == null)
            return;
        var c = iconMeshRenderer.Material.Color;
        iconMeshRenderer.Material.Color = new Color(c.R + by, c.G + by, c.B + by, 1);
    }
}
