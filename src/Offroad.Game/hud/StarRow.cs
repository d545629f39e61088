/*
 * Lays out the dim places and, in a second group at the same position, the lit stars for each
 * possible count. Holders and their stars both start hidden, so a star needs its holder and itself
 * switched on to be seen. The dim places stand 0.002 farther back, which keeps lit stars in front
 * of them. The star mesh is built from its outer radius alone and serves other interface pictures
 * too.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Play;

namespace Offroad.Game.Hud;

/// <summary>Builds the win menu's star row: three dim places, and one holder per star count whose stars the row lights one by one.</summary>
internal static class StarRow
{
    private const float spacing = 0.13f;
    private const float radius = 0.055f;

    private static readonly Color lit = new(1f, 0.82f, 0.1f);
    private static readonly Color dim = new(0.35f, 0.35f, 0.4f, 0.7f);

    public static StarsManager build(Transform parent, Vector2 localPosition)
    {
        var places = OverlayParts.group(parent, "StarPlaces", new Vector3(localPosition, 0.002f));
        for (var i = 0; i < 3; i++)
            OverlayParts.picture(places.Transform, "StarPlace" + i, star(radius), dim, new Vector3(offset(i, 3), 0, 0));

        // The manager counts its children as holders: holder k shows k + 1 stars.
        var row = OverlayParts.group(parent, "Stars", new Vector3(localPosition, 0));
        for (var count = 1; count <= 3; count++)
        {
            var holder = OverlayParts.group(row.Transform, count.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, active: false);
            for (var i = 0; i < count; i++)
            {
                // Centres the smaller counts on the row: one star takes place 1, the middle, and
                // two take 0.5 and 1.5, which is x = -0.065 and 0.065. Dividing by 2f matters, as
                // whole-number division would push the pair to places 0 and 1.
                var place = count == 3 ? i : i + (3 - count) / 2f;
                OverlayParts.picture(holder.Transform, "Star" + i, star(radius), lit, new Vector3(offset(place, 3), 0, 0)).SetActive(false);
            }
        }

        return row.AddComponent<StarsManager>();
    }

    /// <summary>
    /// Centres the places on x = 0: indexes 0, 1 and 2 of 3 give -0.13, 0 and 0.13. The index may
    /// be fractional.
    /// </summary>
    private static float offset(float index, int count) => (index - ((count - 1) / 2f)) * spacing;

    /// <summary>A five-pointed star, point up, drawn from both sides.</summary>
    public static Mesh star(float outer)
    {
        // Vertex 0 is the centre that all triangles share; the rim follows as vertices 1 to 10.
        var vertices = new List<Vector3> { Vector3.Zero };
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and goes round in steps of 36 degrees. Even steps are the tips at
            // the full radius, odd ones the notches at 0.42 of it.
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            var length = i % 2 == 0 ? outer : outer * 0.42f;
            vertices.Add(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * length);
        }

        var indices = new List<int>();
        for (var i = 1; i <= 10; i++)
        {
            // Wraps from rim vertex 10 back to 1, which closes the star.
            var next = (i % 10) + 1;
            // The same triangle in both windings, so neither side is culled.
            indices.AddRange([0, i, next, 0, next, i]);
        }

        return new Mesh { Vertices = [.. vertices], Indices = [.. indices], Normals = vertices.Select(_ => -Vector3.UnitZ).ToArray() };
    }
}
