using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Receivers that only a moving caster's shadow can reach are drawn first without the shadow lookup, then
/// again with it, inside the rectangle of the screen those shadows can reach and over the same depth. A
/// software rasteriser pays for the lookup on every pixel it shades, and the vehicles' shadows cover a
/// small part of the ground they stand on.
/// </summary>
internal sealed class ShadowRedraw
{
    private readonly List<(Mesh Gpu, Matrix4x4 Transform, Color Colour, LitShader.Surface Surface)> parts = [];

    public ShadowScissor Scissor { get; } = new();

    public void Clear()
    {
        parts.Clear();
        Scissor.Clear();
    }

    /// <param name="transform">As raylib takes it, transposed.</param>
    public void Add(Mesh gpu, Matrix4x4 transform, Color colour, LitShader.Surface surface) => parts.Add((gpu, transform, colour, surface));

    /// <summary>Draws the parts again with their shadows where the moving casters' shadows can fall; the calls and triangles sent.</summary>
    public unsafe (int Calls, int Triangles) Draw(LitShader shader, Material material, Matrix4x4 viewProjection, int width, int height)
    {
        if (parts.Count == 0 || Scissor.Rect(viewProjection, width, height) is not var (x, y, w, h))
            return default;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var (calls, triangles) = (0, 0);
        foreach (var (gpu, transform, colour, surface) in parts)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            material.Shader = shader.Shader(surface);
            Raylib.DrawMesh(gpu, material, transform);
            (calls, triangles) = (calls + 1, triangles + gpu.TriangleCount);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        return (calls, triangles);
    }
}
