namespace Offroad.Game.Play;

/// <summary>Jump: reaching the finish wins, always with three stars.</summary>
public sealed class JumpType : AbstractType
{
    public override void timerFinished() => manager.doDeathAction("TIME PASSED");

    public override void enterPositionEvent(string info)
    {
        if (info == "finish")
            manager.doWinAction();
    }
}
