using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The depth of the scene as the sun sees it, over a square around where the camera looks: what is
/// nearer the sun than a point shades it. The square is fixed in size and moves in steps of whole texels,
/// so its cost stays bounded and shadow edges do not crawl as the camera moves. What does not move is
/// drawn into a depth of its own, kept while the square and those casters stay; each frame the texels the
/// vehicles covered last frame are copied back from it, and only the vehicles are drawn over it. It also
/// answers where a shadow can fall at all, from the still casters or only from the vehicles, so that a
/// receiver elsewhere skips the lookup.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Resolution = 1024;

    /// <summary>Half the side of the shadowed square, and how deep a slab along the sun it holds.</summary>
    public const float HalfSize = 60f;
    public const float Depth = 500f;

    /// <summary>How far the square moves at a time: a few metres, so the still casters are drawn again only now and then.</summary>
    public const float Step = 64 * 2 * HalfSize / Resolution;

    // glBlitFramebuffer's targets, the depth buffer's bit and its filter, which raylib's own call does not let one choose.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;
    private const int Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)SystemGl.Find("glBlitFramebuffer");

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

    private readonly RenderTexture2D target = DepthTarget();
    private readonly RenderTexture2D still = DepthTarget();
    private readonly ShadowReach stillReach = new();
    private readonly List<(Vector3 Centre, float Radius)> moving = [];
    private (Matrix4x4 View, int Casters)? kept;
    private bool drawingStill;
    private bool stillRedrawn;

    // Texels the moving casters may have covered since the last restore: min inclusive, max exclusive.
    private TexelArea drawnOver;

    public ShadowMap()
    {
        var depth = target.Depth.Id;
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

    /// <summary>Where a shadow can fall on a receiver: nowhere, only from the vehicles, or from the still casters too.</summary>
    public enum Reach
    {
        None,
        Moving,
        Still,
    }

    /// <summary>The moving casters' bounding spheres this frame, as covered.</summary>
    public ReadOnlySpan<(Vector3 Centre, float Radius)> Moving => CollectionsMarshal.AsSpan(moving);

    /// <summary>The middle of the square on the ground, as last aimed.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Aims the map at a point on the ground, lit along the sun's direction.</summary>
    public void Aim(Vector3 focus, Vector3 sunDirection)
    {
        View = SunView(focus, sunDirection);
        ViewProjection = View * CameraMatrices.Orthographic(HalfSize, HalfSize, 0, Depth);
        Centre = focus;
    }

    /// <summary>
    /// The sun's view with the focus about half the slab deep, moved only by whole steps, along the sun as well
    /// as across it: else any creep of the camera would change it and draw the still casters again.
    /// </summary>
    public static Matrix4x4 SunView(Vector3 focus, Vector3 sunDirection)
    {
        var along = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(along.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Matrix4x4.CreateLookAt(Vector3.Zero, along, up);
        var seen = Vector3.Transform(focus, turn);
        var snapped = new Vector3(MathF.Round(seen.X / Step) * Step, MathF.Round(seen.Y / Step) * Step, (MathF.Round(seen.Z / Step) * Step) + (Depth / 2));
        return turn * Matrix4x4.CreateTranslation(-snapped);
    }

    /// <summary>
    /// Starts drawing the casters that do not move, when they must be: the square moved, or the casters
    /// (told apart by a hash of what they are and where) changed. False when the kept depth still holds them.
    /// </summary>
    public bool BeginStill(int casters)
    {
        // Without a copy the still casters are drawn straight into the map, every frame.
        if (Blit == null)
        {
            stillReach.Clear();
            Begin(target, clear: true);
            return true;
        }

        if (kept == (View, casters))
            return false;
        kept = (View, casters);
        stillReach.Clear();
        Begin(still, clear: true);
        drawingStill = true;
        stillRedrawn = true;
        return true;
    }

    /// <summary>
    /// Marks the texels a moving caster's bounding sphere can reach, while the moving casters are drawn:
    /// next frame only they are restored from the still casters' depth.
    /// </summary>
    public void Cover(Vector3 centre, float radius)
    {
        var (middle, reach) = OnMap(centre, radius);
        drawnOver = drawnOver.With(middle - new Vector2(reach), middle + new Vector2(reach));
        moving.Add((centre, radius));
    }

    /// <summary>Notes where a still caster lies, while the still casters are drawn.</summary>
    public void MarkStill(Vector3 centre, float radius)
    {
        var (middle, reach) = OnMap(centre, radius);
        stillReach.Mark(middle, reach);
    }

    /// <summary>Where a shadow can fall on a sphere of a receiver, once this frame's casters are drawn.</summary>
    public Reach ReachOn(Vector3 centre, float radius)
    {
        var (middle, reach) = OnMap(centre, radius);
        if (stillReach.Touches(middle, reach))
            return Reach.Still;
        return drawnOver.Touches(middle, reach) ? Reach.Moving : Reach.None;
    }

    /// <summary>A sphere's middle and reach on the map in texels, a texel more all round for the GL's rounding at the rim.</summary>
    private (Vector2 Middle, float Reach) OnMap(Vector3 centre, float radius)
    {
        var onMap = Vector4.Transform(new Vector4(centre, 1), ViewProjection);
        return ((new Vector2(onMap.X, onMap.Y) * 0.5f + new Vector2(0.5f)) * Resolution, (radius / TexelMetres) + 1);
    }

    /// <summary>
    /// Starts drawing the casters that move, over the still ones' depth: copied whole when it was just
    /// redrawn, else only where the moving casters were last frame (a straight copy of memory, far cheaper
    /// than drawing anything again). Ends the still casters' drawing if it was going on.
    /// </summary>
    public void BeginMoving()
    {
        var restore = stillRedrawn ? TexelArea.Whole : drawnOver;
        (drawnOver, stillRedrawn) = (default, false);
        moving.Clear();
        // Without a copy the moving casters go on where the still ones were drawn.
        if (Blit == null)
            return;
        if (drawingStill)
            End();
        drawingStill = false;
        if (!restore.IsEmpty)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, still.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
            Blit(restore.X0, restore.Y0, restore.X1, restore.Y1, restore.X0, restore.Y0, restore.X1, restore.Y1, DepthBufferBit, Nearest);
            Rlgl.DisableFramebuffer();
        }

        Begin(target, clear: false);
    }

    /// <summary>
    /// Starts drawing into a depth, cleared to the far side when asked. The sun's view does not mirror Z, so
    /// the usual culling keeps only the faces turned away from the sun: a road or a slab of ground shades
    /// nothing but what lies under it, and a lit face never shadows itself.
    /// </summary>
    private void Begin(RenderTexture2D into, bool clear)
    {
        Raylib.BeginTextureMode(into);
        if (clear)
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
    public void Bind() => LitShader.BindTexture(LitShader.ShadowSlot, target.Depth.Id);

    public static void Unbind() => LitShader.BindTexture(LitShader.ShadowSlot, 0);

    public void Dispose()
    {
        Raylib.UnloadShader(Material.Shader);
        foreach (var map in (ReadOnlySpan<RenderTexture2D>)[target, still])
        {
            Rlgl.UnloadFramebuffer(map.Id);
            Rlgl.UnloadTexture(map.Depth.Id);
        }
    }

    /// <summary>A rectangle of the map's texels, clamped to it; empty when it holds none.</summary>
    private readonly record struct TexelArea(int X0, int Y0, int X1, int Y1)
    {
        public static TexelArea Whole => new(0, 0, Resolution, Resolution);

        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        /// <summary>Whether the square round a disc on the map overlaps the area.</summary>
        public bool Touches(Vector2 middle, float reach) =>
            !IsEmpty && middle.X + reach >= X0 && middle.X - reach <= X1 && middle.Y + reach >= Y0 && middle.Y - reach <= Y1;

        /// <summary>This area grown to hold a rectangle too.</summary>
        public TexelArea With(Vector2 low, Vector2 high)
        {
            var (x0, y0) = (Math.Clamp((int)MathF.Floor(low.X), 0, Resolution), Math.Clamp((int)MathF.Floor(low.Y), 0, Resolution));
            var (x1, y1) = (Math.Clamp((int)MathF.Ceiling(high.X), 0, Resolution), Math.Clamp((int)MathF.Ceiling(high.Y), 0, Resolution));
            if (x1 <= x0 || y1 <= y0)
                return this;
            return IsEmpty ? new(x0, y0, x1, y1) : new(Math.Min(X0, x0), Math.Min(Y0, y0), Math.Max(X1, x1), Math.Max(Y1, y1));
        }
    }

    /// <summary>A framebuffer with a depth texture and no colour.</summary>
    private static RenderTexture2D DepthTarget()
    {
        var id = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        return new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = Resolution, Height = Resolution },
            Depth = new Texture2D { Id = depth, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }
}
