using System.Reflection;

namespace Offroad.Engine;

/// <summary>Calls of a behaviour's methods by name, once after a delay or at a fixed rate, on game time.</summary>
internal sealed class CallScheduler(Runtime runtime)
{
    private readonly List<Call> calls = [];

    public void Schedule(Behaviour owner, string methodName, float delay, float? repeatRate)
    {
        var method = GameObject.MessageMethod(owner.GetType(), methodName, withArgument: false);
        if (method == null)
        {
            runtime.Log.Error($"cannot schedule {owner.GetType().Name}.{methodName}: no such method without parameters");
            return;
        }

        calls.Add(new Call(owner, methodName, method, runtime.Clock.GameTime + Math.Max(0, delay), repeatRate, runtime.Clock.FrameCount));
    }

    public void Cancel(Behaviour owner, string? methodName) =>
        calls.RemoveAll(c => c.Owner == owner && (methodName == null || c.MethodName == methodName));

    public bool IsScheduled(Behaviour owner, string methodName) => calls.Any(c => c.Owner == owner && c.MethodName == methodName);

    /// <summary>Runs the calls that are due, earliest first; a call is never run in the frame that scheduled it.</summary>
    public void RunDue()
    {
        var due = calls.Where(c => runtime.Clock.Reached(c.DueAt) && c.ScheduledFrame < runtime.Clock.FrameCount)
            .OrderBy(c => c.DueAt)
            .ToList();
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
            call.Owner.GameObject.World.Guard(call.Owner, call.MethodName, () => call.Method.Invoke(call.Owner, null));
        }
    }

    private sealed class Call(Behaviour owner, string methodName, MethodInfo method, double dueAt, float? repeatRate, int scheduledFrame)
    {
        public Behaviour Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public MethodInfo Method { get; } = method;

        public double DueAt { get; set; } = dueAt;

        public float? RepeatRate { get; } = repeatRate;

        public int ScheduledFrame { get; } = scheduledFrame;
    }
}
