using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>Makes a text pulse: it darkens by steps to a band below its first brightness, then brightens back.</summary>
public sealed class ColorChangeScript : Behaviour
{
    public Color startColor { get; set; }

    /// <summary>The text that pulses; the object's own when none is given.</summary>
    public TextMesh? textMesh { get; set; }

    /// <summary>How far below (or above) its first red the text goes before it turns.</summary>
    public float range { get; set; } = 0.5f;

    /// <summary>Change of each channel per physics step.</summary>
    public float changeValue { get; set; } = 0.016f;

    public bool toDown { get; set; } = true;

    protected override void Start()
    {
        textMesh ??= GetComponent<TextMesh>();
        if (textMesh != null)
            startColor = textMesh.Color;
    }

    protected override void FixedUpdate()
    {
        if (textMesh == null)
            return;
        var step = toDown ? -changeValue : changeValue;
        var colour = textMesh.Color;
        colour = new Color(colour.R + step, colour.G + step, colour.B + step);
        textMesh.Color = colour;
        if (toDown && (colour.R < startColor.R - range || colour.R <= 0))
            toDown = false;
        else if (!toDown && (colour.R > startColor.R + range || colour.R >= 1))
            toDown = true;
    }
}
