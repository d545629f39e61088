namespace Offroad.Engine;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
}

/// <summary>Waits seconds of game time, so it holds while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until every update of this frame is done.</summary>
public sealed class WaitForEndOfFrame : Wait
{
}

/// <summary>Checks the condition once per frame and goes on when it holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
