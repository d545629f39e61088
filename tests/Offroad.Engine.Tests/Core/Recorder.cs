/*
 * Supplies the component that life-cycle tests attach to see which handlers ran and in what order.
 * Several recorders can share one list, so calls on different objects appear in one sequence, told
 * apart by tag.
 */
using System.Collections;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

/// <summary>A behaviour that writes each handler call, tagged with its name, into a shared journal.</summary>
internal sealed class Recorder(List<string> journal, string tag) : Behaviour
{
    public Func<IEnumerator>? RoutineOnStart { get; init; }

    protected internal override void Awake() => journal.Add($"{tag}.Awake");

    protected internal override void OnEnable() => journal.Add($"{tag}.OnEnable");

    protected internal override void Start()
    {
        journal.Add($"{tag}.Start");
        // The Start line is already written, so whatever the routine adds to the same journal
        // comes after it.
        if (RoutineOnStart != null)
            StartCoroutine(RoutineOnStart());
    }

    protected internal override void FixedUpdate() => journal.Add($"{tag}.FixedUpdate");

    protected internal override void Update() => journal.Add($"{tag}.Update");

    protected internal override void LateUpdate() => journal.Add($"{tag}.LateUpdate");

    protected internal override void OnDisable() => journal.Add($"{tag}.OnDisable");

    protected internal override void OnDestroy() => journal.Add($"{tag}.OnDestroy");

    /// <summary>
    /// Not an engine handler: it is reached by name through SendMessage.
    /// </summary>
    public void Ping() => journal.Add($"{tag}.Ping");
}
