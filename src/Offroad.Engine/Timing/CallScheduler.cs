using System.Reflection;

namespace Offroad.Engine;

/// <summary>
/// Calls of a behaviour's methods by name, once after a delay or at a fixed rate, on game time. A method
/// is looked up and bound once per behaviour, and finished calls are reused, so neither scheduling again
/// nor running the due calls allocates once a scene is running.
/// </summary>
internal sealed class CallScheduler(Runtime runtime)
{
    private static readonly Comparison<Call> EarliestFirst = (a, b) =>
        a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order);

    private readonly List<Call> calls = [];
    private readonly List<Call> due = [];
    private readonly Stack<Call> spare = [];

    // Calls that left while the due ones run: reused only once that pass is over, so that it never
    // takes a call scheduled meanwhile for one it collected.
    private readonly List<Call> leftDuringRun = [];
    private bool running;
    private long scheduled;

    public void Schedule(Behaviour owner, string methodName, float delay, float? repeatRate)
    {
        var run = owner.BoundMethod(methodName);
        if (run == null)
        {
            runtime.Log.Error($"cannot schedule {owner.GetType().Name}.{methodName}: no such method without parameters");
            return;
        }

        var call = spare.TryPop(out var reused) ? reused : new Call();
        call.Set(owner, methodName, run, runtime.Clock.GameTime + Math.Max(0, delay), repeatRate, runtime.Clock.FrameCount, scheduled++);
        calls.Add(call);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var call = calls[i];
            if (call.Owner == owner && (methodName == null || call.MethodName == methodName))
                Remove(i);
        }
    }

    public bool IsScheduled(Behaviour owner, string methodName)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner && call.MethodName == methodName)
                return true;
        }

        return false;
    }

    /// <summary>Runs the calls that are due, earliest first; a call is never run in the frame that scheduled it.</summary>
    public void RunDue()
    {
        due.Clear();
        foreach (var call in calls)
        {
            if (runtime.Clock.Reached(call.DueAt) && call.ScheduledFrame < runtime.Clock.FrameCount)
                due.Add(call);
        }

        due.Sort(EarliestFirst);
        running = true;
        try
        {
            foreach (var call in due)
                RunIfStillScheduled(call);
        }
        finally
        {
            running = false;
            due.Clear();
            foreach (var call in leftDuringRun)
                Recycle(call);
            leftDuringRun.Clear();
        }
    }

    private void RunIfStillScheduled(Call call)
    {
        var index = calls.IndexOf(call);
        if (index < 0)
            return;
        var owner = call.Owner!;
        if (!owner.IsAlive)
        {
            Remove(index);
            return;
        }

        if (!owner.GameObject.ActiveInHierarchy)
            return;
        var (name, run) = (call.MethodName, call.Run!);
        if (call.RepeatRate is { } rate)
            call.DueAt += rate;
        else
            Remove(index);
        owner.GameObject.World.Guard(owner, name, run);
    }

    private void Remove(int index)
    {
        var call = calls[index];
        calls.RemoveAt(index);
        if (running)
            leftDuringRun.Add(call);
        else
            Recycle(call);
    }

    private void Recycle(Call call)
    {
        call.Set(null, "", null, 0, null, 0, 0);
        spare.Push(call);
    }

    /// <summary>A delegate straight to the method; one that returns a value is called through reflection.</summary>
    internal static Action? Bind(Behaviour owner, string methodName)
    {
        var method = GameObject.MessageMethod(owner.GetType(), methodName, withArgument: false);
        if (method == null)
            return null;
        return method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(owner) : () => method.Invoke(owner, null);
    }

    private sealed class Call
    {
        public Behaviour? Owner { get; private set; }

        public string MethodName { get; private set; } = "";

        public Action? Run { get; private set; }

        public double DueAt { get; set; }

        public float? RepeatRate { get; private set; }

        public int ScheduledFrame { get; private set; }

        /// <summary>Order of scheduling, which settles calls due at the same moment.</summary>
        public long Order { get; private set; }

        public void Set(Behaviour? owner, string methodName, Action? run, double dueAt, float? repeatRate, int scheduledFrame, long order)
        {
            Owner = owner;
            MethodName = methodName;
            Run = run;
            DueAt = dueAt;
            RepeatRate = repeatRate;
            ScheduledFrame = scheduledFrame;
            Order = order;
        }
    }
}
