using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>
/// On a desktop the thumb controls only hide the road: they fade out once keys or a gamepad drive (their
/// fingers press the controls from <see cref="OnScreenControls.firstKeyFinger"/> on) and come back at the
/// first mouse press or touch. Faded controls stay where they are and still take presses.
/// </summary>
public sealed class ControlsFade : Behaviour
{
    private const float fadeSeconds = 0.35f;

    private readonly List<(MeshRenderer Renderer, Color Colour)> pictures = [];
    private readonly List<(TextMesh Text, Color Colour, Color Outline)> captions = [];

    /// <summary>1 while the controls are shown, 0 once they have faded out.</summary>
    public float shown { get; private set; } = 1f;

    public bool fadingOut { get; private set; }

    /// <summary>The controls to fade, with their pictures and captions as built.</summary>
    public void add(GameObject control)
    {
        foreach (var renderer in control.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            pictures.Add((renderer, renderer.Material.Color));
        foreach (var caption in control.GetComponentsInChildren<TextMesh>(includeInactive: true))
            captions.Add((caption, caption.Color, caption.Outline));
    }

    protected override void Update()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
                fadingOut = touch.FingerId >= OnScreenControls.firstKeyFinger;
        }

        // Real time: the fade goes on while the game is paused.
        var step = Time.UnscaledDeltaTime / fadeSeconds;
        var target = fadingOut ? 0f : 1f;
        if (shown == target)
            return;
        shown = fadingOut ? MathF.Max(0, shown - step) : MathF.Min(1, shown + step);
        apply();
    }

    private void apply()
    {
        foreach (var (renderer, colour) in pictures)
        {
            renderer.Material.Color = colour.WithAlpha(colour.A * shown);
            renderer.Enabled = shown > 0;
        }

        foreach (var (caption, colour, outline) in captions)
        {
            caption.Color = colour.WithAlpha(colour.A * shown);
            caption.Outline = outline.WithAlpha(outline.A * shown);
        }
    }
}
