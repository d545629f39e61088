using Offroad.Engine;

namespace Offroad.Game.Services;

/// <summary>An on-screen diagnostic log: every line appended for the run, shown by the copies that draw it.</summary>
public sealed class Debuger : Behaviour
{
    private static Lines lines => Runtime.Current.Single(() => new Lines());

    /// <summary>Everything logged so far, each line after a line break; never trimmed.</summary>
    public static string text
    {
        get => lines.text;
        set => lines.text = value;
    }

    /// <summary>Whether this copy shows the log.</summary>
    public bool guiMode { get; set; }

    /// <summary>The text this copy draws the log in.</summary>
    public TextMesh? textMesh { get; set; }

    public static void Log(string log) => text += "\n" + log;

    protected override void Start() => textMesh ??= GetComponent<TextMesh>();

    protected override void LateUpdate()
    {
        if (textMesh != null)
            textMesh.Text = guiMode ? text : "";
    }

    private sealed class Lines
    {
        public string text = "";
    }
}
