using System.Collections;
using Offroad.Engine;
using Offroad.Game.Hud;
using Offroad.Game.Online;

namespace Offroad.Game.Play;

/// <summary>The level clock on the heads-up display: it advances the game manager's clock in physics steps and shows it.</summary>
public sealed class TimerScript : Behaviour
{
    public bool isDownTimer { get; private set; }

    /// <summary>Only the main clock advances the time; other copies just show it.</summary>
    public bool isCounterMainTimer { get; set; } = true;

    public TextMesh? textMesh { get; private set; }

    private readonly FigureText<(float, float, float)> shownTime = new(TimerUtil.clockText);

    private static GameManager manager => GameManager.instance;

    protected override void OnEnable()
    {
        textMesh = null;
        StartCoroutine(set());
    }

    /// <summary>Set-up, half a second after the clock is shown: direction, text, and the free-ride caption.</summary>
    public IEnumerator set()
    {
        yield return new WaitForSeconds(0.5f);
        isDownTimer = manager.timerTime > 0 && !OnlineManager.isOnline();
        Runtime.Current.Log.Info("timer " + manager.timerTime);
        textMesh = GetComponent<TextMesh>();
        if (textMesh == null || manager.isTimeTrackerNeeded())
            yield break;
        if (manager.currentLevel?.id != 6)
        {
            textMesh.Text = "";
            yield break;
        }

        textMesh.Text = "Free Mode";
        textMesh.Color = textMesh.Color.WithAlpha(0.3f);
        textMesh.CharacterSize *= 0.75f;
    }

    protected override void FixedUpdate()
    {
        if (!isCounterMainTimer || textMesh == null)
            return;
        manager.timerTime += isDownTimer ? -Time.FixedDeltaTime : Time.FixedDeltaTime;
        if (manager.timerTime >= 0)
            return;
        // Repeats every step until the game is frozen; the rules ignore calls after the end.
        manager.timerTime = 0;
        manager.timerFinished();
    }

    protected override void Update()
    {
        if (textMesh != null && manager.isTimeTrackerNeeded())
            textMesh.Text = shownTime.of(TimerUtil.clock(manager.timerTime));
    }
}
