namespace Offroad.Game.Hud;

/// <summary>
/// The text of a HUD figure, formatted again only when the figure changes: most frames show the same
/// digits, and a new string every frame is garbage the frame loop need not make.
/// </summary>
internal sealed class FigureText<T>(Func<T, string> format)
{
    private T? shown;
    private string? text;

    public string of(T figure)
    {
        if (text == null || !EqualityComparer<T>.Default.Equals(figure, shown))
            (shown, text) = (figure, format(figure));
        return text;
    }
}
