using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Draws particle clouds as soft dots facing the camera; rain and wind-blown snow as streaks along their flight.
/// A cloud's corners are written straight into one vertex buffer and sent in a single draw: thousands of snow
/// flakes through raylib's immediate mode cost a call per corner attribute.
/// </summary>
internal sealed class ParticleQuads : IDisposable
{
    // The triangle whose inscribed circle is the dot's disc: its tip below the picture, its sides' ends across the top.
    private const float TipV = 1.5f;
    private static readonly float SideU = MathF.Sqrt(3);

    private const int Capacity = ParticleCloud.MaxParticles * 3;

    private Raylib_cs.Mesh corners;
    private Raylib_cs.Material material;

    public unsafe ParticleQuads()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        var dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        // Past the picture's rim the triangle reads its clear edge.
        Raylib.SetTextureWrap(dot, TextureWrap.Clamp);

        corners = new Raylib_cs.Mesh(Capacity, ParticleCloud.MaxParticles);
        corners.AllocVertices();
        corners.AllocTexCoords();
        corners.AllocColors();
        Raylib.UploadMesh(ref corners, true);
        material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = dot;
    }

    public unsafe void Draw(ParticleCloud cloud, ParticleKind kind, Offroad.Engine.Color tint, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        var all = cloud.Particles;
        var count = Math.Min(all.Count, ParticleCloud.MaxParticles);
        if (count == 0)
            return;
        var streaks = kind is ParticleKind.Rain or ParticleKind.SnowWind;
        var positions = new Span<Vector3>(corners.Vertices, Capacity);
        var uvs = new Span<Vector2>(corners.TexCoords, Capacity);
        var colours = new Span<Raylib_cs.Color>(corners.Colors, Capacity);
        // By index: enumerating a read-only list would allocate every frame.
        for (var i = 0; i < count; i++)
        {
            var p = all[i];
            Vector3 across, along;
            if (streaks)
            {
                var flight = p.Velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(p.Velocity) : Vector3.UnitY;
                var side = Vector3.Cross(flight, cameraPosition - p.Position);
                across = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * p.Size : cameraRight * p.Size;
                along = flight * MathF.Max(p.Velocity.Length() * 0.03f, p.Size * 2);
            }
            else
            {
                across = cameraRight * p.Size;
                along = cameraUp * p.Size;
            }

            // One triangle round the dot rather than a square of two: a flake covers a few pixels, and a
            // software rasteriser pays more to set up a triangle than to fill them.
            var at = i * 3;
            positions[at] = p.Position + (along * (1 - (2 * TipV)));
            positions[at + 1] = p.Position - (across * SideU) + along;
            positions[at + 2] = p.Position + (across * SideU) + along;
            uvs[at] = new Vector2(0.5f, TipV);
            uvs[at + 1] = new Vector2(0.5f - (SideU / 2), 0);
            uvs[at + 2] = new Vector2(0.5f + (SideU / 2), 0);
            var colour = Renderer.ToRaylib(ParticleCloud.ColourAt(kind, tint, p.Progress));
            colours[at] = colour;
            colours[at + 1] = colour;
            colours[at + 2] = colour;
        }

        var used = count * 3;
        Raylib.UpdateMeshBuffer(corners, 0, corners.Vertices, used * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(corners, 1, corners.TexCoords, used * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(corners, 3, corners.Colors, used * sizeof(Raylib_cs.Color), 0);
        corners.VertexCount = used;
        corners.TriangleCount = count;
        Raylib.DrawMesh(corners, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(corners);
        // The material's unloading lets go of the dot it shows.
        Raylib.UnloadMaterial(material);
    }
}
