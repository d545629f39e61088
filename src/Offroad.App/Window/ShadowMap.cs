using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The depth of the scene as the sun sees it, over a square around where the camera looks: what is
/// nearer the sun than a point shades it. The square is fixed in size and its texels snapped to the
/// ground, so its cost stays bounded and shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Resolution = 1024;

    /// <summary>Half the side of the shadowed square, and how deep a slab along the sun it holds.</summary>
    public const float HalfSize = 60f;
    private const float Depth = 500f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D target;

    public ShadowMap()
    {
        var id = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = Resolution, Height = Resolution },
            Depth = new Texture2D { Id = depth, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Linear with comparison: the GL blends the four nearest texels' verdicts, so edges are smooth.
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.EnableTexture(depth);
        DepthCompare.EnableOnBound();
        Rlgl.DisableTexture();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = material;
    }

    /// <summary>Whether the map can be read at all: without depth comparison nothing is shadowed.</summary>
    public static bool Works => DepthCompare.Available;

    /// <summary>Draws the casters' depth; every mesh drawn with it goes to the map.</summary>
    public Raylib_cs.Material Material { get; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; }

    public static float TexelMetres => 2 * HalfSize / Resolution;

    public Frustum Frustum => new(ViewProjection);

    /// <summary>Aims the map at a point on the ground, lit along the sun's direction.</summary>
    public void Aim(Vector3 focus, Vector3 sunDirection)
    {
        View = SunView(focus, sunDirection);
        ViewProjection = View * CameraMatrices.Orthographic(HalfSize, HalfSize, 0, Depth);
    }

    /// <summary>The sun's view with the focus half the slab deep, moved only by whole texels across the sun.</summary>
    public static Matrix4x4 SunView(Vector3 focus, Vector3 sunDirection)
    {
        var along = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(along.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Matrix4x4.CreateLookAt(Vector3.Zero, along, up);
        var seen = Vector3.Transform(focus, turn);
        var step = TexelMetres;
        var snapped = new Vector3(MathF.Round(seen.X / step) * step, MathF.Round(seen.Y / step) * step, seen.Z + (Depth / 2));
        return turn * Matrix4x4.CreateTranslation(-snapped);
    }

    /// <summary>
    /// Starts drawing into the map, cleared to the far side. The sun's view does not mirror Z, so the usual
    /// culling keeps only the faces turned away from the sun: a road or a slab of ground shades nothing
    /// but what lies under it, and a lit face never shadows itself.
    /// </summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(CameraMatrices.Orthographic(HalfSize, HalfSize, 0, Depth)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.DisableColorBlend();
    }

    public void End()
    {
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Binds the map for the lit shader to read.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Material.Shader);
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }
}
