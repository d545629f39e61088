/*
 * Drives the life cycle of a run's behaviours: one added to an active object is woken and enabled
 * at once, started by RunPendingStarts, then called by the update phases. The flags Awoken,
 * EnabledCalled and Started record how far each behaviour has got, and they change before the
 * matching handler runs, so a handler that re-enters this code does not set itself off again.
 * Destruction takes two steps: DestroyNow calls the last handlers, marks the object and empties
 * its behaviours' slots, and ProcessDestroys later drops the marked objects and empty slots from
 * the lists.
 */
namespace Offroad.Engine;

/// <summary>
/// Every live object of a run and the calls into its behaviours. Objects and behaviours added
/// while a phase runs join from the next phase; removals are marked and compacted after the frame.
/// </summary>
public sealed class World
{
    private readonly Runtime runtime;
    private readonly List<GameObject> objects = [];
    /// <summary>
    /// A slot turns null when its behaviour is destroyed and stays until ProcessDestroys, so a
    /// phase walking by index neither skips nor repeats a neighbour.
    /// </summary>
    private readonly List<Behaviour?> behaviours = [];
    private readonly List<Behaviour> pendingStart = [];
    /// <summary>
    /// Reused working copy of pendingStart, so that Start handlers can add to pendingStart while
    /// this list is being walked.
    /// </summary>
    private readonly List<Behaviour> starting = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<(GameObject Target, double At)> delayedDestroy = [];
    private long nextSequence;

    internal World(Runtime runtime)
    {
        this.runtime = runtime;
        Routines = new RoutineRunner(runtime);
        Scheduler = new CallScheduler(runtime);
    }

    internal RoutineRunner Routines { get; }

    internal CallScheduler Scheduler { get; }

    /// <summary>Live objects in creation order.</summary>
    public LiveObjects Objects => new(objects);

    public int ObjectCount => objects.Count;

    /// <summary>Grows whenever an object or a component joins or an object leaves: what a reader found among them holds until then.</summary>
    public int Version { get; private set; }

    internal void Register(GameObject gameObject)
    {
        gameObject.SceneName = runtime.Scenes.ActiveSceneName;
        objects.Add(gameObject);
        Version++;
    }

    internal void OnComponentAdded() => Version++;

    internal void OnBehaviourAdded(Behaviour behaviour)
    {
        // Rises with each behaviour added and is not reused, so it gives an order of creation that
        // outlasts the compacting of the list.
        behaviour.Sequence = nextSequence++;
        behaviours.Add(behaviour);
        pendingStart.Add(behaviour);
        // Learnt while objects are made, which allocates anyway, rather than by reflection at a first contact in play.
        behaviour.Overrides<Collision>(nameof(Behaviour.OnCollisionEnter));
        behaviour.Overrides<Collision>(nameof(Behaviour.OnCollisionExit));
        if (behaviour.GameObject.ActiveInHierarchy)
            Activate(behaviour);
    }

    /// <summary>
    /// The caller reads wasActive before making its change. Switching on an object under an
    /// inactive parent gives false before and after, so no handler runs.
    /// </summary>
    internal void OnActivationChanged(GameObject root, bool wasActive)
    {
        var nowActive = root.ActiveInHierarchy;
        if (wasActive == nowActive)
            return;
        foreach (var gameObject in SubtreeFollowingState(root))
        {
            // Copied because Awake, OnEnable or OnDisable may add components to the same object.
            foreach (var behaviour in gameObject.Components.OfType<Behaviour>().ToList())
            {
                if (nowActive)
                    Activate(behaviour);
                else
                    Deactivate(behaviour);
            }
        }
    }

    /// <summary>
    /// Pairs OnEnable with OnDisable: EnabledCalled tells which of the two ran last, so calling
    /// this again without a change of state does nothing.
    /// </summary>
    internal void RefreshEnabled(Behaviour behaviour)
    {
        if (behaviour.IsActiveAndEnabled && !behaviour.EnabledCalled)
        {
            behaviour.EnabledCalled = true;
            Guard(behaviour, nameof(Behaviour.OnEnable), behaviour.OnEnable);
        }
        else if (!behaviour.IsActiveAndEnabled && behaviour.EnabledCalled)
        {
            behaviour.EnabledCalled = false;
            Guard(behaviour, nameof(Behaviour.OnDisable), behaviour.OnDisable);
        }
    }

    private void Activate(Behaviour behaviour)
    {
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            Guard(behaviour, nameof(Behaviour.Awake), behaviour.Awake);
        }

        // The state is read again here, after Awake, which may itself have disabled the behaviour
        // or deactivated its object; OnEnable is then left out.
        RefreshEnabled(behaviour);
    }

    private void Deactivate(Behaviour behaviour)
    {
        // Deactivation ends the behaviour's routines but leaves its scheduled calls; DestroyNow is
        // what cancels those.
        Routines.StopAll(behaviour);
        RefreshEnabled(behaviour);
    }

    /// <summary>The object and those below it whose own active flag lets the change reach them.</summary>
    private static IEnumerable<GameObject> SubtreeFollowingState(GameObject root)
    {
        yield return root;
        // The walk is lazy, so a child's own flag is read only after the handlers of the objects
        // before it have run. The copy lets those handlers change the hierarchy.
        foreach (var child in root.Transform.Children.ToList())
        {
            if (!child.GameObject.ActiveSelf)
                continue;
            foreach (var below in SubtreeFollowingState(child.GameObject))
                yield return below;
        }
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
            return;
        // Starts may add behaviours, which wait for the next call.
        starting.Clear();
        starting.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var behaviour in starting)
        {
            if (!behaviour.IsAlive || behaviour.Started || behaviour.GameObject.PendingDestroy)
                continue;
            if (!behaviour.IsActiveAndEnabled)
            {
                // Not ready yet, so it queues again and is looked at on each call until it is
                // active and enabled, or destroyed.
                pendingStart.Add(behaviour);
                continue;
            }

            behaviour.Started = true;
            Guard(behaviour, nameof(Behaviour.Start), behaviour.Start);
        }
    }

    internal void RunFixedUpdate() => ForEachRunning(nameof(Behaviour.FixedUpdate), static b => b.FixedUpdate());

    internal void RunUpdate() => ForEachRunning(nameof(Behaviour.Update), static b => b.Update());

    internal void RunLateUpdate() => ForEachRunning(nameof(Behaviour.LateUpdate), static b => b.LateUpdate());

    private void ForEachRunning(string handler, Action<Behaviour> call)
    {
        // The count is taken once, so behaviours appended by a handler lie past the end of this
        // pass.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour == null || !behaviour.Started || !behaviour.IsActiveAndEnabled || behaviour.GameObject.PendingDestroy)
                continue;
            // Caught here rather than through Guard, whose plain Action would need a closure for
            // each behaviour in each phase.
            try
            {
                call(behaviour);
            }
            catch (Exception e)
            {
                Report(behaviour, handler, e);
            }
        }
    }

    /// <summary>Runs a handler; a failing handler is logged and the frame goes on.</summary>
    internal void Guard(Behaviour behaviour, string handler, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(behaviour, handler, e);
        }
    }

    /// <summary>Runs a handler with its argument, without a closure per call.</summary>
    internal void Guard<T>(Behaviour behaviour, string handler, Action<Behaviour, T> call, T argument)
    {
        try
        {
            call(behaviour, argument);
        }
        catch (Exception e)
        {
            Report(behaviour, handler, e);
        }
    }

    private void Report(Behaviour behaviour, string handler, Exception e)
    {
        // Methods reached by reflection, as in SendMessage, wrap their failure; the inner
        // exception is the one that names the real cause.
        var error = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
        runtime.Log.Error($"{behaviour.GetType().Name}.{handler} on '{behaviour.GameObject.Name}' failed: {error}");
    }

    internal void RequestDestroy(GameObject target, float delay)
    {
        if (delay > 0)
        {
            // With game time 10 and a delay of 2.5 the object falls due at 12.5. PendingDestroy
            // stays false until then, so its behaviours keep running.
            delayedDestroy.Add((target, runtime.Clock.GameTime + delay));
            return;
        }

        if (target.PendingDestroy)
            return;
        target.PendingDestroy = true;
        pendingDestroy.Add(target);
    }

    /// <summary>End of frame: objects whose delay ran out, then every object asked to go this frame.</summary>
    internal void ProcessDestroys()
    {
        // Walked backwards so that RemoveAt shifts only entries already visited.
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (!runtime.Clock.Reached(delayedDestroy[i].At))
                continue;
            RequestDestroy(delayedDestroy[i].Target, 0);
            delayedDestroy.RemoveAt(i);
        }

        // OnDisable and OnDestroy may ask for further objects to go; these land in the emptied
        // list and are taken in the next round of this same call.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToList();
            pendingDestroy.Clear();
            foreach (var target in batch)
                DestroyNow(target);
        }

        behaviours.RemoveAll(b => b == null);
        if (objects.RemoveAll(o => o.IsDestroyed) > 0)
            Version++;
    }

    /// <summary>Takes the object and its children out at once: OnDisable, then OnDestroy, children first.</summary>
    internal void DestroyNow(GameObject target)
    {
        if (target.IsDestroyed)
            return;
        // Copied because each child detaches itself from this list at the end of its own
        // DestroyNow.
        foreach (var child in target.Transform.Children.ToList())
            DestroyNow(child.GameObject);
        foreach (var behaviour in target.Components.OfType<Behaviour>())
        {
            Routines.StopAll(behaviour);
            Scheduler.Cancel(behaviour, null);
            if (behaviour.EnabledCalled)
            {
                behaviour.EnabledCalled = false;
                Guard(behaviour, nameof(Behaviour.OnDisable), behaviour.OnDisable);
            }

            // A behaviour whose object was never active has not had Awake, so it gets no OnDestroy
            // either.
            if (behaviour.Awoken)
                Guard(behaviour, nameof(Behaviour.OnDestroy), behaviour.OnDestroy);
            var index = behaviours.IndexOf(behaviour);
            if (index >= 0)
                behaviours[index] = null;
        }

        foreach (var component in target.Components)
            component.IsAlive = false;
        // Set after the handlers, so OnDisable and OnDestroy still find the object and its
        // components alive and in their place in the hierarchy.
        target.IsDestroyed = true;
        target.Transform.SetParentSilently(null);
    }

    /// <summary>Scene change: every root that does not survive goes at once.</summary>
    internal void DestroySceneObjects()
    {
        // Only roots are tested, so children share their root's fate. The copy is needed because
        // handlers may create objects, which adds to the list.
        foreach (var root in objects.Where(o => !o.IsDestroyed && o.Transform.Parent == null && !o.SurvivesSceneLoads).ToList())
            DestroyNow(root);
        ProcessDestroys();
    }

    internal void DestroyAll()
    {
        // Unlike a scene change, this also takes the roots marked to survive scene loads.
        foreach (var root in objects.Where(o => !o.IsDestroyed && o.Transform.Parent == null).ToList())
            DestroyNow(root);
        ProcessDestroys();
    }

    /// <summary>The live objects, walked without allocating; LINQ still works on them.</summary>
    public readonly struct LiveObjects(List<GameObject> objects) : IEnumerable<GameObject>
    {
        public Enumerator GetEnumerator() => new(objects.GetEnumerator());

        IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator(List<GameObject>.Enumerator inner) : IEnumerator<GameObject>
        {
            /// <summary>
            /// Must not be readonly: MoveNext would then advance a copy of this struct and the walk
            /// would stay at its start.
            /// </summary>
            private List<GameObject>.Enumerator inner = inner;

            public readonly GameObject Current => inner.Current;

            readonly object System.Collections.IEnumerator.Current => Current;

            public bool MoveNext()
            {
                // Passes over objects destroyed but not yet compacted away. Registering an object
                // during the walk makes the next step throw, as with any List enumerator.
                while (inner.MoveNext())
                {
                    if (!inner.Current.IsDestroyed)
                        return true;
                }

                return false;
            }

            public void Reset() => throw new NotSupportedException();

            public void Dispose() => inner.Dispose();
        }
    }
}
