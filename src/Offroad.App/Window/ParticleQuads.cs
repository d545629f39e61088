using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>Draws particle clouds as soft dots facing the camera; rain and wind-blown snow as streaks along their flight.</summary>
internal sealed class ParticleQuads : IDisposable
{
    // The triangle whose inscribed circle is the dot's disc: its tip below the picture, its sides' ends across the top.
    private const float TipV = 1.5f;
    private static readonly float SideU = MathF.Sqrt(3);

    private readonly Texture2D dot;

    public ParticleQuads()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        // Past the picture's rim the triangle reads its clear edge.
        Raylib.SetTextureWrap(dot, TextureWrap.Clamp);
    }

    public void Draw(ParticleCloud cloud, ParticleKind kind, Offroad.Engine.Color tint, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        if (cloud.Particles.Count == 0)
            return;
        var streaks = kind is ParticleKind.Rain or ParticleKind.SnowWind;
        // The texture after the mode: raylib starts a batch of another mode with no texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(dot.Id);
        // By index: enumerating a read-only list would allocate every frame.
        var all = cloud.Particles;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            var colour = ParticleCloud.ColourAt(kind, tint, p.Progress);
            Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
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
            Corner(p.Position + (along * (1 - (2 * TipV))), 0.5f, TipV);
            Corner(p.Position - (across * SideU) + along, 0.5f - (SideU / 2), 0);
            Corner(p.Position + (across * SideU) + along, 0.5f + (SideU / 2), 0);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => Raylib.UnloadTexture(dot);

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
