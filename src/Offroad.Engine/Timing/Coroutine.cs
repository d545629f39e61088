using System.Collections;

namespace Offroad.Engine;

/// <summary>A running routine of a behaviour. Yield another routine or its handle to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Waiting { get; set; }

    internal int YieldFrame { get; set; }

    internal double ResumeAt { get; set; }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}
