using System.Numerics;
using Raylib_cs;
using EngineMesh = Offroad.Engine.Mesh;

namespace Offroad.App.Window;

/// <summary>
/// GPU copies of the engine's meshes, made on first draw and made again when the mesh's arrays are
/// replaced (a dent recalculates the normals, a repair swaps the vertices). Copies not drawn for a while
/// are let go. A wide mesh is cut into cells, each with its own bounds, so that culling works inside it.
/// Triangles wind the other way on the GPU, because the view mirrors Z.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int FramesKeptUnused = 180;

    /// <summary>The side of the cubes a part's triangles are gathered in for its clumps.</summary>
    public const float ClumpMetres = 8f;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> unused = [];
    private int frame;

    public int TriangleCount { get; private set; }

    /// <summary>The GPU parts of a mesh and its bounding sphere, uploading it if it is new or changed.</summary>
    /// <param name="whole">Kept in one part however wide it is, as when it was first uploaded: for what is only drawn far off.</param>
    public Entry Get(EngineMesh mesh, bool whole = false)
    {
        if (entries.TryGetValue(mesh, out var entry) && entry.Matches(mesh))
        {
            entry.LastUsed = frame;
            return entry;
        }

        entry?.Unload();
        entry = new Entry(mesh, Upload(mesh, whole)) { LastUsed = frame };
        entries[mesh] = entry;
        return entry;
    }

    /// <summary>
    /// Uploads a mesh now and keeps it, drawn or not, until <see cref="Unpin"/>: for what the camera sees
    /// by turns as it moves, such as the ground's levels of detail, which would otherwise be uploaded
    /// (and allocate) while driving.
    /// </summary>
    public void Pin(EngineMesh mesh, bool whole = false) => Get(mesh, whole).Pinned = true;

    /// <summary>Lets a pinned mesh go once it has been unused for a while, as any other.</summary>
    public void Unpin(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var entry))
            return;
        entry.Pinned = false;
        entry.LastUsed = frame;
    }

    /// <summary>End of a drawn frame: copies unused for a while go.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
            return;
        unused.Clear();
        var triangles = 0;
        foreach (var (mesh, entry) in entries)
        {
            if (!entry.Pinned && frame - entry.LastUsed > FramesKeptUnused)
                unused.Add(mesh);
            else
                triangles += entry.Triangles;
        }

        foreach (var mesh in unused)
        {
            entries[mesh].Unload();
            entries.Remove(mesh);
        }

        TriangleCount = triangles;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            entry.Unload();
        entries.Clear();
    }

    private static List<Part> Upload(EngineMesh mesh, bool whole)
    {
        var normals = mesh.Normals;
        if (normals.Length != mesh.Vertices.Length)
        {
            var copy = mesh.Clone();
            copy.RecalculateNormals();
            normals = copy.Normals;
        }

        var colours = mesh.Colors is { } c && c.Length == mesh.Vertices.Length ? c : null;
        var cells = whole ? [mesh.Indices] : MeshCells.Split(mesh.Vertices, mesh.Indices);
        var pieces = cells.Count == 1 ? MeshParts.Split(mesh.Indices, mesh.Vertices.Length) : [.. cells.SelectMany(c => MeshParts.Compact(c))];
        return [.. pieces.Where(p => p.Indices.Length >= 3).Select(p => new Part(UploadPart(mesh.Vertices, normals, colours, p), BoundsOf(mesh.Vertices, p.SourceVertices), ClumpsOf(mesh.Vertices, p)))];
    }

    /// <summary>
    /// Spheres round the triangles whose middles fall in each cube of <see cref="ClumpMetres"/>: where a merged
    /// mesh of scattered things really is, which its one sphere would blur over a whole cell. A long triangle
    /// stretches its clump rather than leaving a gap between its corners' cubes.
    /// </summary>
    internal static (Vector3 Centre, float Radius)[] ClumpsOf(Vector3[] vertices, MeshParts.Part part)
    {
        var boxes = new Dictionary<(int, int, int), (Vector3 Min, Vector3 Max)>();
        for (var t = 0; t + 2 < part.Indices.Length; t += 3)
        {
            var (a, b, c) = (vertices[part.SourceVertices[part.Indices[t]]], vertices[part.SourceVertices[part.Indices[t + 1]]], vertices[part.SourceVertices[part.Indices[t + 2]]]);
            var middle = (a + b + c) / (3 * ClumpMetres);
            var key = ((int)MathF.Floor(middle.X), (int)MathF.Floor(middle.Y), (int)MathF.Floor(middle.Z));
            var (low, high) = (Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            boxes[key] = boxes.TryGetValue(key, out var box) ? (Vector3.Min(box.Min, low), Vector3.Max(box.Max, high)) : (low, high);
        }

        return [.. boxes.Values.Select(b => ((b.Min + b.Max) / 2, Vector3.Distance(b.Min, b.Max) / 2))];
    }

    /// <summary>Middle of the box round the vertices and the radius around it that holds every one.</summary>
    private static (Vector3, float) BoundsOf(Vector3[] vertices, int[] used)
    {
        if (used.Length == 0)
            return (Vector3.Zero, 0);
        var (min, max) = BoxOf(vertices, used);
        var centre = (min + max) / 2;
        var farthest = 0f;
        foreach (var i in used)
            farthest = MathF.Max(farthest, Vector3.DistanceSquared(vertices[i], centre));
        return (centre, MathF.Sqrt(farthest));
    }

    /// <summary>The corners of the box round the vertices; a point at the origin when there are none.</summary>
    private static (Vector3 Min, Vector3 Max) BoxOf(Vector3[] vertices, int[] used)
    {
        if (used.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var i in used)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        return (min, max);
    }

    private static Mesh UploadPart(Vector3[] vertices, Vector3[] normals, Offroad.Engine.Color[]? colours, MeshParts.Part part)
    {
        var gpu = new Mesh(part.SourceVertices.Length, part.Indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocIndices();
        var positions = gpu.VerticesAs<Vector3>();
        var directions = gpu.NormalsAs<Vector3>();
        for (var i = 0; i < part.SourceVertices.Length; i++)
        {
            positions[i] = vertices[part.SourceVertices[i]];
            directions[i] = normals[part.SourceVertices[i]];
        }

        if (colours != null)
        {
            gpu.AllocColors();
            var bytes = gpu.ColorsAs<byte>();
            for (var i = 0; i < part.SourceVertices.Length; i++)
            {
                var colour = colours[part.SourceVertices[i]];
                bytes[i * 4] = Byte(colour.R);
                bytes[(i * 4) + 1] = Byte(colour.G);
                bytes[(i * 4) + 2] = Byte(colour.B);
                bytes[(i * 4) + 3] = Byte(colour.A);
            }
        }

        var indices = gpu.IndicesAs<ushort>();
        for (var t = 0; t + 2 < part.Indices.Length; t += 3)
        {
            indices[t] = (ushort)part.Indices[t];
            indices[t + 1] = (ushort)part.Indices[t + 2];
            indices[t + 2] = (ushort)part.Indices[t + 1];
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);

    /// <summary>One GPU mesh of a part or cell, with its bounding sphere and its clumps in the mesh's space.</summary>
    public readonly record struct Part(Mesh Gpu, (Vector3 Centre, float Radius) Bounds, (Vector3 Centre, float Radius)[] Clumps);

    public sealed class Entry(EngineMesh mesh, List<Part> parts)
    {
        private readonly object vertices = mesh.Vertices;
        private readonly object normals = mesh.Normals;
        private readonly object indices = mesh.Indices;
        private readonly object? colours = mesh.Colors;

        public List<Part> Parts { get; } = parts;

        /// <summary>Middle of the mesh's box and the radius around it that holds every vertex, in the mesh's space.</summary>
        public (Vector3 Centre, float Radius) Bounds { get; } = BoundsOf(mesh.Vertices, [.. Enumerable.Range(0, mesh.Vertices.Length)]);

        /// <summary>The box round every vertex, in the mesh's space.</summary>
        public (Vector3 Min, Vector3 Max) Box { get; } = BoxOf(mesh.Vertices, [.. Enumerable.Range(0, mesh.Vertices.Length)]);

        public int Triangles { get; } = parts.Sum(p => p.Gpu.TriangleCount);

        public int LastUsed { get; set; }

        public bool Pinned { get; set; }

        public bool Matches(EngineMesh m) =>
            ReferenceEquals(vertices, m.Vertices) && ReferenceEquals(normals, m.Normals) &&
            ReferenceEquals(indices, m.Indices) && ReferenceEquals(colours, m.Colors);

        public void Unload()
        {
            foreach (var part in Parts)
                Raylib.UnloadMesh(part.Gpu);
        }
    }
}
