using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The sky behind the world: haze at the horizon deepening to the sky colour overhead, the sun's disc and
/// glow, and clouds drifting on a high plane. What changes slowly across the sky (its colour and the glow,
/// where a pixel meets the cloud plane and how fine the clouds' detail can be there) is worked out at the
/// corners of a grid over the screen; a pixel only works out the cloud's shape. The sun's disc is added on a small
/// patch around it alone. It is drawn on the far plane once the solid world is in, so only the pixels
/// nothing covers are shaded.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    // Cells of the grid across and down the screen: fine enough that the cloud plane's bend between corners does not show.
    private const int Columns = 32;
    private const int Rows = 24;

    private const string VertexSource = """
        in vec3 vertexPosition;
        uniform mat4 screenToWorld;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform vec3 skyColour;
        uniform vec3 fogColour;
        uniform vec2 drift;
        uniform float pixelAngle;
        uniform vec4 area;
        out vec3 sky;
        out vec3 cloud;
        out vec2 onPlane;
        out vec3 depths;
        out float fade;
        #ifdef SUN
        out vec3 look;
        #endif
        void main()
        {
            // The grid spans the area's corners on the screen: all of it, or the patch around the sun.
            vec2 screen = mix(area.xy, area.zw, vertexPosition.xy * 0.5 + 0.5);
            vec4 near = screenToWorld * vec4(screen, -1.0, 1.0);
            vec4 far = screenToWorld * vec4(screen, 1.0, 1.0);
            vec3 way = normalize(far.xyz / far.w - near.xyz / near.w);
        #ifdef SUN
            look = way;
        #endif
            float sun = max(dot(way, towardsSun), 0.0);
            // The glow is hidden by the clouds a tenth more than the sky is: too little to see, so it goes in with the sky.
            sky = mix(fogColour, skyColour, sqrt(max(way.y, 0.0))) + sunColour * pow(sun, 12.0) * 0.35;
            cloud = mix(fogColour, vec3(1.0), 0.6 + 0.4 * sun);
            float height = max(way.y, 0.02);
            onPlane = way.xz / height * 0.09 + drift;
            // How much of each layer of the clouds' noise a pixel shows: the finer ones fade out low down, where a
            // pixel's footprint on the plane grows (its log in 256ths of the noise's tile).
            float footprint = log2(0.09 * 256.0 * pixelAngle / (height * height));
            depths = clamp(vec3(6.0, 5.0, 4.0) - footprint, 0.0, 1.0);
            fade = smoothstep(0.02, 0.2, way.y);
            gl_Position = vec4(screen, 1.0, 1.0);
        }
        """;

    // The sky, or with SUN the disc alone where the clouds leave it, to be added over the sky.
    private static readonly string FragmentSource = $$"""
        const float tile = {{NoiseLayers.Tile}}.0;
        uniform sampler2D texture0;
        in vec3 sky;
        in vec3 cloud;
        in vec2 onPlane;
        in vec3 depths;
        in float fade;
        out vec4 finalColor;
        #ifdef SUN
        in vec3 look;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        #endif
        void main()
        {
            // Patches of a quarter, an eighth and a sixteenth of a unit of the plane, a layer a channel, weighted as
            // octaves; a faded one adds its mean.
            const vec3 weights = vec3(0.474, 0.261, 0.143);
            vec3 layers = texture(texture0, onPlane / tile).rgb;
            float shape = 0.5 + dot(weights * depths, layers - 0.5);
            float cover = smoothstep(0.5, 0.72, shape) * fade;
        #ifdef SUN
            float sun = dot(look, towardsSun) * inversesqrt(dot(look, look));
            finalColor = vec4(sunColour * (smoothstep(0.9994, 0.9997, sun) * 1.5 * (1.0 - cover)), 1.0);
        #else
            finalColor = vec4(mix(sky, cloud * (0.85 + 0.15 * shape), cover * 0.9), 1.0);
        #endif
        }
        """;

    // Below the horizon by more than this (the sine of the angle), a cell is left to the ground and the haze it is cleared to.
    private const float BelowHorizon = -0.03f;

    // Half the width of the patch drawn around the sun, in radians: a little more than the disc's 0.035.
    private const float SunPatch = 0.045f;

    private static readonly Vector4 WholeScreen = new(-1, -1, 1, 1);

    private Raylib_cs.Mesh grid = Grid(Columns, Rows);
    private Raylib_cs.Mesh patch = Grid(1, 1);
    private readonly Program sky;
    private readonly Program sun;

    /// <param name="noise">The <see cref="NoiseLayers"/> picture the clouds are shaped from.</param>
    public SkyShader(Texture2D noise)
    {
        sky = new Program("", noise);
        sun = new Program("#define SUN\n", noise);
    }

    /// <summary>
    /// Draws the sky for a camera where the depth is still clear, inside its 3D pass once the solid world
    /// is drawn.
    /// </summary>
    /// <param name="pixelAngle">The angle a pixel of the screen spans from the camera, in radians.</param>
    public void Draw(Matrix4x4 viewProjection, SceneLighting lighting, float seconds, float pixelAngle)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
            return;
        var values = new Values(Matrix4x4.Transpose(inverse), -Vector3.Normalize(lighting.SunDirection), Rgb(lighting.SunColor),
            Rgb(lighting.SkyColor), Rgb(lighting.FogColor), new Vector2(seconds * 0.004f, seconds * 0.0015f), pixelAngle);
        grid.TriangleCount = RowsAboveHorizon(inverse) * Columns * 2;
        if (grid.TriangleCount == 0)
            return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        sky.Draw(grid, values, WholeScreen);
        if (SunArea(viewProjection, values.TowardsSun) is { } area)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            sun.Draw(patch, values, area);
            Raylib.EndBlendMode();
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(grid);
        Raylib.UnloadMesh(patch);
        sky.Dispose();
        sun.Dispose();
    }

    /// <summary>The corners on the screen of a square around the sun, or none when the sun is off the screen.</summary>
    internal static Vector4? SunArea(Matrix4x4 viewProjection, Vector3 towardsSun)
    {
        var across = Vector3.Normalize(Vector3.Cross(towardsSun, MathF.Abs(towardsSun.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * SunPatch;
        var up = Vector3.Cross(across, towardsSun);
        var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (var corner = 0; corner < 4; corner++)
        {
            // A direction is a point at infinity: w = 0.
            var way = towardsSun + ((corner & 1) == 0 ? across : -across) + ((corner & 2) == 0 ? up : -up);
            var clip = Vector4.Transform(new Vector4(way, 0), viewProjection);
            if (clip.W <= 0)
                return null;
            var onScreen = new Vector2(clip.X, clip.Y) / clip.W;
            (low, high) = (Vector2.Min(low, onScreen), Vector2.Max(high, onScreen));
        }

        if (low.X > 1 || low.Y > 1 || high.X < -1 || high.Y < -1)
            return null;
        return new Vector4(low, high.X, high.Y);
    }

    /// <summary>
    /// Rows of cells from the top of the screen down to the last one reaching above the horizon: the ones
    /// under it would only be shaded to find them covered, which costs a software rasteriser as much again.
    /// </summary>
    private static int RowsAboveHorizon(Matrix4x4 screenToWorld)
    {
        for (var row = 0; row <= Rows; row++)
        {
            var y = (2f * row / Rows) - 1;
            for (var column = 0; column <= Columns; column++)
            {
                var x = (2f * column / Columns) - 1;
                var near = Vector4.Transform(new Vector4(x, y, -1, 1), screenToWorld);
                var far = Vector4.Transform(new Vector4(x, y, 1, 1), screenToWorld);
                var look = (new Vector3(far.X, far.Y, far.Z) / far.W) - (new Vector3(near.X, near.Y, near.Z) / near.W);
                if (look.Y > BelowHorizon * look.Length())
                    return Rows - Math.Max(row - 1, 0);
            }
        }

        return 0;
    }

    /// <summary>A square from corner to corner in the GL's own coordinates, as a grid of cells, its top row first.</summary>
    private static unsafe Raylib_cs.Mesh Grid(int columns, int rows)
    {
        var mesh = new Raylib_cs.Mesh((columns + 1) * (rows + 1), columns * rows * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var corners = mesh.VerticesAs<Vector3>();
        for (var row = 0; row <= rows; row++)
        {
            for (var column = 0; column <= columns; column++)
                corners[(row * (columns + 1)) + column] = new Vector3((2f * column / columns) - 1, (2f * row / rows) - 1, 0);
        }

        var indices = mesh.IndicesAs<ushort>();
        var next = 0;
        for (var row = rows - 1; row >= 0; row--)
        {
            for (var column = 0; column < columns; column++)
            {
                var corner = (ushort)((row * (columns + 1)) + column);
                var above = (ushort)(corner + columns + 1);
                foreach (var index in (ReadOnlySpan<ushort>)[corner, (ushort)(corner + 1), (ushort)(above + 1), corner, (ushort)(above + 1), above])
                    indices[next++] = index;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 Rgb(Offroad.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>What a frame's sky is drawn from.</summary>
    private readonly record struct Values(Matrix4x4 ScreenToWorld, Vector3 TowardsSun, Vector3 Sun, Vector3 Sky, Vector3 Fog, Vector2 Drift, float PixelAngle);

    /// <summary>One compiled program of the sky and where its uniforms are.</summary>
    private sealed class Program : IDisposable
    {
        private readonly Shader shader;
        private readonly Raylib_cs.Material material;
        private readonly int screenToWorld;
        private readonly int towardsSun;
        private readonly int sunColour;
        private readonly int skyColour;
        private readonly int fogColour;
        private readonly int drift;
        private readonly int pixelAngle;
        private readonly int area;

        public unsafe Program(string defines, Texture2D clouds)
        {
            shader = Raylib.LoadShaderFromMemory("#version 330\n" + defines + VertexSource, "#version 330\n" + defines + FragmentSource);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = clouds;
            screenToWorld = Location("screenToWorld");
            towardsSun = Location("towardsSun");
            sunColour = Location("sunColour");
            skyColour = Location("skyColour");
            fogColour = Location("fogColour");
            drift = Location("drift");
            pixelAngle = Location("pixelAngle");
            area = Location("area");
        }

        public void Draw(Raylib_cs.Mesh mesh, Values values, Vector4 corners)
        {
            Raylib.SetShaderValueMatrix(shader, screenToWorld, values.ScreenToWorld);
            Set(towardsSun, values.TowardsSun);
            Set(sunColour, values.Sun);
            Set(skyColour, values.Sky);
            Set(fogColour, values.Fog);
            Raylib.SetShaderValue(shader, drift, values.Drift, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, pixelAngle, values.PixelAngle, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, area, corners, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        public void Dispose() => Raylib.UnloadShader(shader);

        private int Location(string name) => Raylib.GetShaderLocation(shader, name);

        private void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }
}
