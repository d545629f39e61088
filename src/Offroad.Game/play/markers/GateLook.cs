using Offroad.Engine;

namespace Offroad.Game.Play;

/// <summary>
/// Of the gates under one parent, the first not yet passed is the next: it stands solid under its beacon
/// while the later ones wait, see-through; a passed gate drops its beacon as it flies off.
/// </summary>
public static class GateLook
{
    public const string BeaconName = "Beacon";

    public static readonly Color Waiting = new(0.85f, 0.85f, 0.85f, 0.7f);
    public static readonly Color Next = new(1f, 1f, 1f, 1f);

    /// <summary>Shows which of a gate's course is next; a gate standing alone, as a hunt's are, is always the next.</summary>
    public static void highlightNext(CheckpointScript gate)
    {
        if (gate.Transform.Parent is not { } parent)
        {
            show(gate, next: !gate.passed);
            return;
        }

        var found = false;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).GameObject.GetComponent<CheckpointScript>();
            if (sibling == null)
                continue;
            if (sibling.passed)
            {
                beacon(sibling, false);
                continue;
            }

            show(sibling, next: !found);
            found = true;
        }
    }

    private static void show(CheckpointScript gate, bool next)
    {
        if (gate.thisMeshRenderer is { } renderer)
        {
            renderer.Material.Color = next ? Next : Waiting;
            renderer.Material.Transparent = !next;
        }

        beacon(gate, next);
    }

    private static void beacon(CheckpointScript gate, bool shown) => gate.Transform.Find(BeaconName)?.GameObject.SetActive(shown);
}
