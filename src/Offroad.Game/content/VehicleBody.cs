using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// The drawn shape of a vehicle, in its local space (+Z forward, the ground at y = 0): a body that the
/// damage dents (sills between the wheels, a full-width upper body over them, a cabin with windows), and
/// the trim around it (bumpers, grille, lights and, per model, roof rack, spare wheel, bull bar, snorkel).
/// Colours are in the vertices, paint included, so the materials stay white.
/// </summary>
internal static class VehicleBody
{
    /// <summary>
    /// Proportions of one model. Shares are of the length, from the back; rakes and drops in metres.
    /// </summary>
    public sealed record Shape(
        float CabinFront,
        float CabinRear,
        float Taper,
        float WindscreenRake,
        float RearRake,
        float HoodDrop,
        float BeltShare,
        bool RoofRack = false,
        bool SpareWheel = false,
        bool BullBar = false,
        bool Snorkel = false,
        bool DarkRoof = false,
        bool Pickup = false);

    /// <summary>Where the body sits: the floor's height, the wheels' radius, height at rest and half track.</summary>
    public readonly record struct Frame(float Length, float Width, float Height, float Floor, float WheelRadius, float WheelTop, float Track, float WheelBase);

    private const float Cell = 0.3f;
    private const float WindowCell = 0.22f;

    // The shadow's stand-in needs only the outline: cells fine enough to bend the bonnet and the cabin's rake.
    private const float ShadowCell = 1.2f;

    private static readonly Color Glass = new(0.13f, 0.17f, 0.22f);
    private static readonly Color Plastic = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Chrome = new(0.72f, 0.73f, 0.75f);
    private static readonly Color Lamp = new(1f, 0.97f, 0.82f);
    private static readonly Color TailLamp = new(0.85f, 0.08f, 0.06f);

    public static Mesh body(Frame f, Shape s, Color paint) => shaped(f, s, paint, Cell, WindowCell);

    /// <summary>The body's shape in a few large cells and no colours of note, to cast its shadow.</summary>
    public static Mesh shadow(Frame f, Shape s) => shaped(f, s, Color.White, ShadowCell, ShadowCell);

    private static Mesh shaped(Frame f, Shape s, Color paint, float cell, float windowCell)
    {
        var archBottom = f.WheelTop - (f.WheelRadius * 0.45f);
        var belt = archBottom + ((f.Height - archBottom) * s.BeltShare);
        var sillWidth = f.Width - (2.2f * f.WheelRadius);
        var lowPaint = scale(paint, 0.8f);

        var sill = gridBox(new Vector3(sillWidth, archBottom - f.Floor + 0.05f, f.Length * 0.96f), new Vector3(0, (f.Floor + archBottom) / 2, 0), cell, (_, _) => lowPaint);
        var upper = gridBox(new Vector3(f.Width, belt - archBottom, f.Length), new Vector3(0, (archBottom + belt) / 2, 0), cell, (_, _) => paint);
        var (rearZ, frontZ) = ((-f.Length / 2) + (s.CabinRear * f.Length), (-f.Length / 2) + (s.CabinFront * f.Length));
        var hoodStart = frontZ;
        // The bonnet falls away towards the front.
        reshape(upper, v => v.Y > belt - 0.01f && v.Z > hoodStart
            ? v with { Y = v.Y - (s.HoodDrop * (v.Z - hoodStart) / ((f.Length / 2) - hoodStart)) }
            : v);

        var cabinSize = new Vector3(f.Width * 0.96f, f.Height - belt, frontZ - rearZ);
        var cabinCentre = new Vector3(0, (belt + f.Height) / 2, (rearZ + frontZ) / 2);
        var roofColour = s.DarkRoof ? Plastic : paint;
        var cabin = gridBox(cabinSize, cabinCentre, windowCell, (normal, at) =>
            normal.Y > 0.5f ? roofColour
            : normal.Y < -0.5f ? paint
            : window(at, cabinSize, normal) ? Glass : paint);
        reshape(cabin, v =>
        {
            var t = Math.Clamp((v.Y - belt) / (f.Height - belt), 0, 1);
            var along = (v.Z - cabinCentre.Z) / (cabinSize.Z / 2);
            var z = v.Z - (s.WindscreenRake * t * MathF.Max(along, 0)) + (s.RearRake * t * MathF.Max(-along, 0));
            return new Vector3(v.X * (1 - ((1 - s.Taper) * t)), v.Y, z);
        });

        return s.Pickup ? merge([sill, upper, cabin, .. bed(f, s, belt, paint)]) : merge(sill, upper, cabin);
    }

    public static Mesh trim(Frame f, Shape s)
    {
        var parts = new List<Mesh>();
        var (front, back) = (f.Length / 2, -f.Length / 2);
        var bumperHeight = f.Floor + 0.14f;
        var bodyWidth = f.Width;
        // Bumpers as wide as the sills, so the tyres show beside them.
        var bumperWidth = f.Width - (2.2f * f.WheelRadius) + 0.1f;
        parts.Add(solid(new Vector3(bumperWidth, 0.16f, 0.2f), new Vector3(0, bumperHeight, front + 0.05f), Plastic));
        parts.Add(solid(new Vector3(bumperWidth, 0.16f, 0.2f), new Vector3(0, bumperHeight, back - 0.05f), Plastic));
        var archBottom = f.WheelTop - (f.WheelRadius * 0.45f);
        var belt = archBottom + ((f.Height - archBottom) * s.BeltShare);
        var grilleHeight = (belt - bumperHeight) * 0.55f;
        parts.Add(solid(new Vector3(bodyWidth * 0.42f, grilleHeight, 0.04f), new Vector3(0, bumperHeight + 0.1f + (grilleHeight / 2), front + 0.01f), Plastic));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * bodyWidth * 0.36f;
            parts.Add(solid(new Vector3(0.32f, 0.13f, 0.05f), new Vector3(x, belt - 0.14f - s.HoodDrop, front + 0.01f), Lamp));
            parts.Add(solid(new Vector3(0.2f, 0.22f, 0.05f), new Vector3(side * bodyWidth * 0.42f, belt - 0.16f, back - 0.01f), TailLamp));
            // Running boards between the wheels.
            parts.Add(solid(new Vector3(0.22f, 0.06f, (f.WheelBase * 2) - (2.4f * f.WheelRadius)), new Vector3(side * ((bodyWidth / 2) - 0.11f), f.Floor - 0.02f, 0), Plastic));
            if (s.Snorkel && side > 0)
            {
                parts.Add(solid(new Vector3(0.12f, f.Height - belt + 0.1f, 0.12f), new Vector3((bodyWidth / 2) + 0.04f, (belt + f.Height) / 2, (-f.Length / 2) + (s.CabinFront * f.Length) + 0.1f), Plastic));
            }
        }

        // Flared arches over the wheels, a mirror each side at the foot of the windscreen.
        var frontZ = (-f.Length / 2) + (s.CabinFront * f.Length);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -f.WheelBase, f.WheelBase })
            {
                parts.Add(solid(new Vector3(0.12f, 0.12f, 2.5f * f.WheelRadius), new Vector3(side * ((bodyWidth / 2) + 0.04f), archBottom + 0.04f, z), Plastic));
                foreach (var end in new[] { -1f, 1f })
                    parts.Add(solid(new Vector3(0.12f, 0.35f, 0.12f), new Vector3(side * ((bodyWidth / 2) + 0.04f), archBottom - 0.12f, z + (end * 1.2f * f.WheelRadius)), Plastic));
            }

            parts.Add(solid(new Vector3(0.2f, 0.14f, 0.08f), new Vector3(side * ((bodyWidth / 2) + 0.08f), belt + 0.12f, frontZ - 0.15f), Plastic));
        }

        if (s.RoofRack)
        {
            var rackLength = (s.CabinFront - s.CabinRear) * f.Length * 0.8f;
            var rackZ = (-f.Length / 2) + ((s.CabinFront + s.CabinRear) / 2 * f.Length) - (s.WindscreenRake / 2);
            parts.Add(solid(new Vector3(f.Width * 0.8f * s.Taper, 0.06f, rackLength), new Vector3(0, f.Height + 0.09f, rackZ), Plastic));
            foreach (var side in new[] { -1f, 1f })
                parts.Add(solid(new Vector3(0.05f, 0.1f, rackLength), new Vector3(side * f.Width * 0.4f * s.Taper, f.Height + 0.17f, rackZ), Chrome));
        }

        if (s.SpareWheel)
        {
            var radius = f.WheelRadius * 0.95f;
            parts.Add(solid(new Vector3(radius * 1.7f, radius * 1.7f, 0.24f), new Vector3(0, (f.Floor + f.Height) / 2, back - 0.16f), Plastic));
            parts.Add(solid(new Vector3(radius, radius, 0.26f), new Vector3(0, (f.Floor + f.Height) / 2, back - 0.16f), Chrome));
        }

        if (s.BullBar)
        {
            foreach (var side in new[] { -1f, 1f })
                parts.Add(solid(new Vector3(0.07f, belt - f.Floor, 0.07f), new Vector3(side * bodyWidth * 0.3f, (f.Floor + belt) / 2, front + 0.2f), Chrome));
            parts.Add(solid(new Vector3(bodyWidth * 0.66f, 0.07f, 0.07f), new Vector3(0, belt - 0.05f, front + 0.2f), Chrome));
        }

        return merge([.. parts]);
    }

    /// <summary>The open load bed behind a pickup's cabin: a dark floor walled by the sides and the tailgate.</summary>
    private static IEnumerable<Mesh> bed(Frame f, Shape s, float belt, Color paint)
    {
        var (back, cabinBack) = (-f.Length / 2, (-f.Length / 2) + (s.CabinRear * f.Length));
        var length = cabinBack - back;
        var middle = (back + cabinBack) / 2;
        yield return solid(new Vector3(f.Width - 0.2f, 0.02f, length - 0.15f), new Vector3(0, belt + 0.01f, middle), Plastic);
        foreach (var side in new[] { -1f, 1f })
            yield return solid(new Vector3(0.08f, 0.3f, length), new Vector3(side * ((f.Width / 2) - 0.04f), belt + 0.15f, middle), paint);
        yield return solid(new Vector3(f.Width, 0.3f, 0.08f), new Vector3(0, belt + 0.15f, back + 0.04f), paint);
    }

    /// <summary>Inside the frame of a cabin side: glass, with pillars and sills of paint around it.</summary>
    private static bool window(Vector3 at, Vector3 size, Vector3 normal)
    {
        var side = MathF.Abs(normal.X) > 0.5f;
        var (across, width) = side ? (at.Z, size.Z) : (at.X, size.X);
        var margin = 0.12f / MathF.Max(width, 0.1f);
        var pillar = side && MathF.Abs(across - 0.55f) < 0.05f;
        return across > margin && across < 1 - margin && at.Y > 0.14f && at.Y < 0.88f && !pillar;
    }

    private static Mesh solid(Vector3 size, Vector3 centre, Color colour) => gridBox(size, centre, float.PositiveInfinity, (_, _) => colour);

    private static Color scale(Color c, float by) => new(c.R * by, c.G * by, c.B * by, c.A);

    // Faces of a box's eight corners (as MeshShapes numbers them), counter-clockwise seen from outside.
    private static readonly int[][] faces =
    [
        [0, 3, 2, 1], [4, 5, 6, 7], [0, 4, 7, 3], [1, 2, 6, 5], [3, 7, 6, 2], [0, 1, 5, 4],
    ];

    /// <summary>A box whose faces are grids of cells about this size, coloured per vertex by face normal and place in the box (0..1 on each axis).</summary>
    private static Mesh gridBox(Vector3 size, Vector3 centre, float cell, Func<Vector3, Vector3, Color> colour)
    {
        var h = size / 2;
        Vector3[] corners =
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, h.Y, -h.Z), centre + new Vector3(-h.X, h.Y, -h.Z),
            centre + new Vector3(-h.X, -h.Y, h.Z), centre + new Vector3(h.X, -h.Y, h.Z),
            centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ];
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        foreach (var face in faces)
        {
            var (origin, right, up) = (corners[face[0]], corners[face[1]] - corners[face[0]], corners[face[3]] - corners[face[0]]);
            var normal = Vector3.Normalize(Vector3.Cross(right, up));
            var columns = Math.Max(1, (int)MathF.Ceiling(right.Length() / cell));
            var rows = Math.Max(1, (int)MathF.Ceiling(up.Length() / cell));
            var first = vertices.Count;
            for (var r = 0; r <= rows; r++)
            {
                for (var c = 0; c <= columns; c++)
                {
                    var point = origin + (right * (c / (float)columns)) + (up * (r / (float)rows));
                    vertices.Add(point);
                    colours.Add(colour(normal, (point - corners[0]) / size));
                }
            }

            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var at = first + (r * (columns + 1)) + c;
                    indices.AddRange([at, at + 1, at + columns + 2, at, at + columns + 2, at + columns + 1]);
                }
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], Indices = [.. indices], Colors = [.. colours] };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void reshape(Mesh mesh, Func<Vector3, Vector3> move)
    {
        mesh.Vertices = mesh.Vertices.Select(move).ToArray();
        mesh.RecalculateNormals();
    }

    private static Mesh merge(params Mesh[] meshes)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        foreach (var mesh in meshes)
        {
            indices.AddRange(mesh.Indices.Select(i => i + vertices.Count));
            vertices.AddRange(mesh.Vertices);
            colours.AddRange(mesh.Colors ?? Enumerable.Repeat(Color.White, mesh.Vertices.Length));
        }

        var merged = new Mesh { Vertices = [.. vertices], Indices = [.. indices], Colors = [.. colours] };
        merged.RecalculateNormals();
        return merged;
    }
}
