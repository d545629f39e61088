/*
 * Awake gathers the segments by object name from this object's whole tree, so they must exist and
 * carry ProgressIconName by then. Each setProgressStatus call repaints them all and keeps the
 * percentage, which fillAnimate reads to find its next value when autoAnimation is on.
 */
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>A bar of segments: as many light up, first to last, as the percentage fills.</summary>
public sealed class ProgressBarScript : Behaviour
{
    private const float animationStep = 0.1f;

    public Material? activeMaterial { get; set; }

    public Material? inactiveMaterial { get; set; }

    public string ProgressIconName { get; set; } = "ProgressIcon";

    public float currentFillPercent { get; private set; }

    public bool autoAnimation { get; set; }

    public List<GameObject> children { get; } = [];

    // The segments are known before anyone sets the bar, whichever object starts first.
    protected override void Awake()
    {
        children.Clear();
        collect(Transform);
    }

    protected override void Start()
    {
        if (!autoAnimation)
            return;
        setProgressStatus(0);
        InvokeRepeating(nameof(fillAnimate), 0, animationStep);
    }

    public void setProgressStatus(float percent)
    {
        for (var k = 0; k < children.Count; k++)
        {
            // A partly filled segment lights whole: of 10 segments, 45 percent gives 4.5 and
            // lights five, 40 lights four, 0 none.
            var look = children.Count / 100f * percent > k ? activeMaterial : inactiveMaterial;
            if (look != null && children[k].GetComponent<MeshRenderer>() is { } renderer)
                renderer.Material = look;
        }

        currentFillPercent = percent;
    }

    public void setProgressStatus(float currentValue, float maxValue) => setProgressStatus(currentValue * 100 / maxValue);

    /// <summary>
    /// Runs 0, 5, up to 100, then back to 0: 21 steps, about 2.1 seconds a round.
    /// </summary>
    public void fillAnimate() => setProgressStatus(currentFillPercent < 100 ? currentFillPercent + 5 : 0);

    private void collect(Transform at)
    {
        // Parents come before their children, and this order is the order of lighting.
        if (at.GameObject.Name == ProgressIconName)
            children.Add(at.GameObject);
        foreach (var child in at.Children)
            collect(child);
    }
}
