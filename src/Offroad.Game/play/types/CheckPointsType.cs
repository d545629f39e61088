/*
 * Counts checkpoint events and wins the level within the very event that brings the count to the
 * level's needed number; a finish event is ignored. The count lives here, and its text goes to the
 * manager at the start and again after each gate passed.
 */
using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>Checkpoints: gates appear one after another; passing the needed number wins.</summary>
public sealed class CheckPointsType : AbstractType
{
    public int passedCheckpointsCount { get; private set; }

    /// <summary>
    /// Without a current level this is 0, and the first checkpoint then wins, since 1 &gt;= 0.
    /// </summary>
    private static int needed => manager.getCurrentLevel()?.neededCheckpointsCount ?? 0;

    public override void gameStart() => manager.checkPointInfo = "0" + "/" + needed;

    public override void checkWin()
    {
        if (passedCheckpointsCount >= needed)
            manager.doWinAction();
    }

    public override void timerFinished() => manager.doDeathAction("TIME PASSED");

    public override void enterPositionEvent(string info)
    {
        if (info != "checkpoint")
            return;
        playCheckpointSound();
        passedCheckpointsCount++;
        manager.checkPointInfo = passedCheckpointsCount + "/" + needed;
        Runtime.Current.Log.Info("CheckPointsType");
        checkWin();
    }

    public override int calculateLevelStars() => starsByRemainingTime();
}
