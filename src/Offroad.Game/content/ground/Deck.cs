using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>A flat bridge deck over water: where it lies, which way it runs, and the height of its top.</summary>
public sealed record Deck(Vector2 centre, Vector2 forward, float halfLength, float halfWidth, float top)
{
    public const float Thickness = 0.6f;

    public bool covers(Vector2 point)
    {
        var offset = point - centre;
        var right = new Vector2(forward.Y, -forward.X);
        return MathF.Abs(Vector2.Dot(offset, forward)) <= halfLength && MathF.Abs(Vector2.Dot(offset, right)) <= halfWidth;
    }
}
