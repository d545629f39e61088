using System.Reflection;

namespace Offroad.Engine;

/// <summary>
/// Calls of a behaviour's methods by name, once after a delay or at a fixed rate, on game time. The name is
/// looked up once, when the call is scheduled; running the due calls allocates nothing.
/// </summary>
internal sealed class CallScheduler(Runtime runtime)
{
    private static readonly Comparison<Call> EarliestFirst = (a, b) =>
        a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order);

    private readonly List<Call> calls = [];
    private readonly List<Call> due = [];
    private long scheduled;

    public void Schedule(Behaviour owner, string methodName, float delay, float? repeatRate)
    {
        var method = GameObject.MessageMethod(owner.GetType(), methodName, withArgument: false);
        if (method == null)
        {
            runtime.Log.Error($"cannot schedule {owner.GetType().Name}.{methodName}: no such method without parameters");
            return;
        }

        calls.Add(new Call(owner, methodName, Bind(owner, method), runtime.Clock.GameTime + Math.Max(0, delay), repeatRate, runtime.Clock.FrameCount, scheduled++));
    }

    public void Cancel(Behaviour owner, string? methodName) =>
        calls.RemoveAll(c => c.Owner == owner && (methodName == null || c.MethodName == methodName));

    public bool IsScheduled(Behaviour owner, string methodName) => calls.Exists(c => c.Owner == owner && c.MethodName == methodName);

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
        foreach (var call in due)
        {
            if (!calls.Contains(call))
                continue;
            if (!call.Owner.IsAlive)
            {
                calls.Remove(call);
                continue;
            }

            if (!call.Owner.GameObject.ActiveInHierarchy)
                continue;
            if (call.RepeatRate is { } rate)
                call.DueAt += rate;
            else
                calls.Remove(call);
            call.Owner.GameObject.World.Guard(call.Owner, call.MethodName, call.Run);
        }

        due.Clear();
    }

    /// <summary>A delegate straight to the method; one that returns a value is called through reflection.</summary>
    private static Action Bind(Behaviour owner, MethodInfo method) =>
        method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(owner) : () => method.Invoke(owner, null);

    private sealed class Call(Behaviour owner, string methodName, Action run, double dueAt, float? repeatRate, int scheduledFrame, long order)
    {
        public Behaviour Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public Action Run { get; } = run;

        public double DueAt { get; set; } = dueAt;

        public float? RepeatRate { get; } = repeatRate;

        public int ScheduledFrame { get; } = scheduledFrame;

        /// <summary>Order of scheduling, which settles calls due at the same moment.</summary>
        public long Order { get; } = order;
    }
}
