namespace Offroad.Engine;

/// <summary>Text drawn in the world or on the interface camera; the window draws it, the engine only holds it.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one character in world units.</summary>
    public float CharacterSize { get; set; } = 1f;

    /// <summary>A rim round every letter, so the text reads on any ground; clear draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>A plate behind the whole text, a little larger than it; clear draws none.</summary>
    public Color Backing { get; set; } = Color.Clear;

    /// <summary>Widest the text may run, in world units: a longer one is drawn smaller to fit. 0 sets no limit.</summary>
    public float MaxWidth { get; set; }
}
