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
    private readonly List<(Mesh Gpu, Matrix4x4 LocalToWorld, Color Colour, LitShader.Surface Surface)> parts = [];

    public ShadowScissor Scissor { get; } = new();

    public void Clear()
    {
        parts.Clear();
        Scissor.Clear();
    }

    public void Add(Mesh gpu, Matrix4x4 localToWorld, Color colour, LitShader.Surface surface) => parts.Add((gpu, localToWorld, colour, surface));

    /// <summary>Draws the parts again with their shadows where the moving casters' shadows can fall; the calls and triangles sent.</summary>
    /// <param name="drawer">Drawing through the camera whose view and projection these are.</param>
    public (int Calls, int Triangles) Draw(LitShader shader, MeshDrawer drawer, Matrix4x4 viewProjection, int width, int height)
    {
        if (parts.Count == 0 || Scissor.Rect(viewProjection, width, height) is not var (x, y, w, h))
            return default;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var (calls, triangles) = (0, 0);
        foreach (var (gpu, localToWorld, colour, surface) in parts)
        {
            drawer.Draw(gpu, shader.Shader(surface), localToWorld, colour);
            (calls, triangles) = (calls + 1, triangles + gpu.TriangleCount);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        return (calls, triangles);
    }
}
