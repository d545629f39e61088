using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>Racing: reach the finish; the stars go by the seconds of play.</summary>
public sealed class RacingType : AbstractType
{
    public override void timerFinished() => manager.doDeathAction("TIME PASSED");

    public override void enterPositionEvent(string info)
    {
        if (info == "finish")
            manager.doWinAction();
    }

    /// <summary>3 stars within the good time, 2 within a quarter more, else 1.</summary>
    public override int calculateLevelStars()
    {
        var elapsed = Time.Now - manager.gameStartTime;
        var good = manager.getCurrentLevel()?.goodFinishTime ?? 0;
        if (elapsed <= good)
            return 3;
        return elapsed <= good * 1.25f ? 2 : 1;
    }
}
