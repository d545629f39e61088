using System.Collections;
using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>The hint line: shows a requested text for three seconds of game time.</summary>
public sealed class HintTextScript : Behaviour
{
    private static State state => Runtime.Current.Single(() => new State());

    private Coroutine? clearRoutine;

    public static HintTextScript? instance => state.current is { IsAlive: true } live ? live : null;

    public string info { get; set; } = "";

    public string currentInfo { get; private set; } = "";

    public TextMesh? textMesh { get; private set; }

    /// <summary>Requests a hint; without a hint line in the scene it is dropped.</summary>
    public static void showHint(string hint)
    {
        if (instance is { } line)
            line.info = hint;
    }

    /// <summary>Clears the line at once.</summary>
    public void removeText()
    {
        info = "";
        currentInfo = "";
        if (textMesh != null)
            textMesh.Text = "";
    }

    protected override void Start()
    {
        state.current = this;
        textMesh = GetComponent<TextMesh>();
    }

    protected override void Update()
    {
        if (info == currentInfo)
            return;
        Runtime.Current.Log.Info(info);
        if (textMesh != null)
            textMesh.Text = info;
        currentInfo = info;
        StopCoroutine(clearRoutine);
        clearRoutine = StartCoroutine(clearLater());
    }

    private IEnumerator clearLater()
    {
        yield return new WaitForSeconds(3);
        removeText();
    }

    private sealed class State
    {
        public HintTextScript? current;
    }
}
