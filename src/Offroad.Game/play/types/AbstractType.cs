using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>The rules of one game type: when a level is won or lost, the counter text, and the stars of a win.</summary>
public class AbstractType
{
    protected static GameManager manager => GameManager.instance;

    public virtual void gameStart()
    {
    }

    public virtual void checkWin()
    {
    }

    public virtual void timerFinished()
    {
    }

    public virtual void registerCheckpoint() => Runtime.Current.Log.Info("virtual void registerCheckpoint()");

    /// <summary>A course event: "checkpoint" or "finish".</summary>
    public virtual void enterPositionEvent(string info)
    {
    }

    public virtual int calculateLevelStars() => 3;

    /// <summary>Stars by the remaining clock: 3 at or above the good time, 2 from 65 % of it, else 1.</summary>
    protected static int starsByRemainingTime()
    {
        var remaining = manager.timerTime;
        var good = manager.getCurrentLevel()?.goodFinishTime ?? 0;
        if (remaining >= good)
            return 3;
        return good * 0.65 <= remaining ? 2 : 1;
    }

    protected static void playCheckpointSound()
    {
        if (Services.SoundEffects.instance is { } effects)
            effects.playSound(effects.checkPointSound);
    }
}
