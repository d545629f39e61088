namespace Offroad.Engine;

/// <summary>Which pairs of the 32 layers collide; all of them do until told otherwise.</summary>
internal sealed class LayerCollisionMatrix
{
    private const int LayerCount = 32;

    // Bit b of ignored[a] set: layers a and b pass through each other.
    private readonly uint[] ignored = new uint[LayerCount];

    public void SetIgnored(int layerA, int layerB, bool ignore)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            ignored[layerA] |= 1u << layerB;
            ignored[layerB] |= 1u << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1u << layerB);
            ignored[layerB] &= ~(1u << layerA);
        }
    }

    public bool IsIgnored(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return (ignored[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The filters' question; a layer out of range (never set by the engine) collides.</summary>
    public bool Collides(int layerA, int layerB) =>
        (uint)layerA >= LayerCount || (uint)layerB >= LayerCount || (ignored[layerA] & (1u << layerB)) == 0;

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, "layers run from 0 to 31");
    }
}
