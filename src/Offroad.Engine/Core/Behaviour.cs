using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Offroad.Engine;

/// <summary>
/// A component with behaviour. The engine calls its handlers on the main thread:
/// Awake once when its object is first active, OnEnable/OnDisable as it turns on and off,
/// Start before its first update, then Update, FixedUpdate and LateUpdate while it is active
/// and enabled, and OnDestroy when it goes. See <see cref="Runtime.RunFrame"/> for the order.
/// </summary>
public abstract class Behaviour : Component
{
    // Shared by the runs of all threads.
    private static readonly ConcurrentDictionary<(Type Type, string Handler), bool> Overridden = new();

    private bool enabled = true;
    private Dictionary<string, Action?>? boundMethods;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable ran last (and OnDisable not since).</summary>
    internal bool EnabledCalled { get; set; }

    /// <summary>Order of creation, which fixes the order handlers run in.</summary>
    internal long Sequence { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            GameObject.World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && GameObject.ActiveInHierarchy;

    /// <summary>Whether this behaviour's class overrides the handler that takes one T, so that calling it does anything.</summary>
    internal bool Overrides<T>(string handler) =>
        Overridden.GetOrAdd((GetType(), handler), static key =>
            key.Type.GetMethod(key.Handler, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(T)])?.DeclaringType != typeof(Behaviour));

    /// <summary>This behaviour's method of that name, without parameters, bound on first use; null when it has none.</summary>
    internal Action? BoundMethod(string methodName)
    {
        boundMethods ??= [];
        if (!boundMethods.TryGetValue(methodName, out var run))
            boundMethods[methodName] = run = CallScheduler.Bind(this, methodName);
        return run;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A collider began to overlap a trigger of this object or its body; runs after the physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A collider of this object or its body touched another; runs after the physics step.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Runs a routine: it goes on at once until its first wait, then as the waits elapse.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => GameObject.World.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => GameObject.World.Scheduler.Schedule(this, methodName, delay, repeatRate: null);

    /// <summary>Calls the named method after a delay, then at the given rate, until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "the repeat rate must be above zero");
        GameObject.World.Scheduler.Schedule(this, methodName, delay, repeatRate);
    }

    /// <summary>Cancels the scheduled calls of the named method, or all of this component's when no name is given.</summary>
    public void CancelInvoke(string? methodName = null) => GameObject.World.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameObject.World.Scheduler.IsScheduled(this, methodName);
}
