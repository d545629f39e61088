/*
 * Keeps two counts: each registerCheckpoint call raises the total, each checkpoint event raises
 * the number passed. Passing a gate only updates the text; the win is tested on the finish event,
 * so a finish entered with 3 of 4 gates passed changes nothing, and one entered after the fourth
 * wins.
 */
using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>Offroad: pass every gate of the course, then reach the finish.</summary>
public sealed class OffroadType : AbstractType
{
    public int registeredCheckpointsCount { get; private set; }

    public int passedCheckpointsCount { get; private set; }

    public override void checkWin()
    {
        if (passedCheckpointsCount >= registeredCheckpointsCount)
            manager.doWinAction();
    }

    public override void timerFinished() => manager.doDeathAction("TIME PASSED");

    public override void registerCheckpoint()
    {
        registeredCheckpointsCount++;
        Runtime.Current.Log.Info("override void registerCheckpoint() " + registeredCheckpointsCount);
        // Rewritten at each registration because the total grows one gate at a time: "0/1", then
        // "0/2".
        manager.checkPointInfo = passedCheckpointsCount + "/" + registeredCheckpointsCount;
        Runtime.Current.Log.Info("OffroadType1");
    }

    public override void enterPositionEvent(string info)
    {
        if (info == "finish")
        {
            checkWin();
            return;
        }

        if (info != "checkpoint")
            return;
        playCheckpointSound();
        passedCheckpointsCount++;
        manager.checkPointInfo = passedCheckpointsCount + "/" + registeredCheckpointsCount;
        Runtime.Current.Log.Info("OffroadType2");
    }

    public override int calculateLevelStars() => starsByRemainingTime();
}
