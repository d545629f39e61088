/*
 * Polls the game manager's info text each frame and rewrites the text mesh only when it differs
 * from the last copy.
 */
using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Hud;

/// <summary>The info line: mirrors the game manager's info text.</summary>
public sealed class InfoTextScript : Behaviour
{
    public string info { get; private set; } = "";

    public TextMesh? textMesh { get; set; }

    /// <summary>
    /// A mesh assigned before the start is kept.
    /// </summary>
    protected override void Start() => textMesh ??= GetComponent<TextMesh>();

    protected override void Update()
    {
        var gameInfo = GameManager.instance.gameInfo;
        if (gameInfo == info)
            return;
        info = gameInfo;
        if (textMesh != null)
            textMesh.Text = info;
    }
}
