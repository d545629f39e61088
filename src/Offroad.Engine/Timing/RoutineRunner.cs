using System.Collections;

namespace Offroad.Engine;

/// <summary>
/// Runs behaviours' routines. Every wait counts from the frame after the yield: a routine that
/// yields null, a wait of seconds or a condition resumes at the earliest in the next frame.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> resuming = [];
    private readonly Func<Coroutine, bool> waitsInFrame;
    private readonly Func<Coroutine, bool> waitsForEnd = c => c.Waiting is WaitForEndOfFrame;

    public RoutineRunner(Runtime runtime)
    {
        this.runtime = runtime;
        waitsInFrame = c => c.Waiting is not WaitForEndOfFrame && IsReady(c);
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || !owner.IsAlive)
        {
            runtime.Log.Error($"routine of {owner.GetType().Name} not started: '{owner.GameObject.Name}' is inactive");
            coroutine.Finish();
            return coroutine;
        }

        Advance(coroutine);
        if (!coroutine.IsDone)
            running.Add(coroutine);
        return coroutine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var coroutine in running)
        {
            if (coroutine.Owner == owner)
                coroutine.Stop();
        }
    }

    /// <summary>After the updates: routines waiting a frame, seconds or a condition.</summary>
    public void ResumeFrameWaits() => Resume(waitsInFrame);

    /// <summary>After everything else in the frame: routines waiting for its end.</summary>
    public void ResumeEndOfFrame() => Resume(waitsForEnd);

    /// <summary>Resumes the routines running when it began; one started meanwhile waits for the next pass.</summary>
    private void Resume(Func<Coroutine, bool> ready)
    {
        resuming.Clear();
        resuming.AddRange(running);
        foreach (var coroutine in resuming)
        {
            if (!coroutine.IsDone && ready(coroutine))
                Advance(coroutine);
        }

        resuming.Clear();
        running.RemoveAll(IsDone);
    }

    private static bool IsDone(Coroutine c) => c.IsDone;

    private bool IsReady(Coroutine coroutine)
    {
        if (runtime.Clock.FrameCount <= coroutine.YieldFrame)
            return false;
        return coroutine.Waiting switch
        {
            WaitForSeconds => runtime.Clock.Reached(coroutine.ResumeAt),
            WaitUntil until => until.Condition(),
            Coroutine other => other.IsDone,
            _ => true,
        };
    }

    /// <summary>Moves the routine on to its next wait, running nested routines inline.</summary>
    private void Advance(Coroutine coroutine)
    {
        while (!coroutine.IsDone)
        {
            var top = coroutine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.Log.Error($"routine of {coroutine.Owner.GetType().Name} on '{coroutine.Owner.GameObject.Name}' failed: {e}");
                coroutine.Finish();
                return;
            }

            if (!moved)
            {
                coroutine.Stack.Pop();
                if (coroutine.Stack.Count == 0)
                    coroutine.Finish();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                coroutine.Stack.Push(nested);
                continue;
            }

            coroutine.Waiting = top.Current;
            coroutine.YieldFrame = runtime.Clock.FrameCount;
            if (top.Current is WaitForSeconds seconds)
                coroutine.ResumeAt = runtime.Clock.GameTime + seconds.Seconds;
            return;
        }
    }
}
