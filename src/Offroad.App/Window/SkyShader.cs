using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The sky behind the world: haze at the horizon deepening to the sky colour overhead, the sun's disc and
/// glow, and clouds drifting on a high plane. What changes slowly across the sky (its colour, the glow, where
/// a pixel meets the cloud plane and how fine the clouds' detail can be there) is worked out at the corners
/// of a grid over the screen; a pixel only reads the cloud shape and checks the sun's disc. It is drawn on
/// the far plane once the solid world is in, so only the pixels nothing covers are shaded.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    // Cells of the grid across and down the screen: fine enough that the cloud plane's bend between corners does not show.
    private const int Columns = 32;
    private const int Rows = 24;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 screenToWorld;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform vec3 skyColour;
        uniform vec3 fogColour;
        uniform vec2 drift;
        uniform float pixelAngle;
        out vec3 look;
        out vec3 sky;
        out vec3 glow;
        out vec3 cloud;
        out vec2 onPlane;
        out float detail;
        out float fade;
        void main()
        {
            vec4 near = screenToWorld * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 far = screenToWorld * vec4(vertexPosition.xy, 1.0, 1.0);
            look = far.xyz / far.w - near.xyz / near.w;
            vec3 way = normalize(look);
            sky = mix(fogColour, skyColour, sqrt(max(way.y, 0.0)));
            float sun = max(dot(way, towardsSun), 0.0);
            glow = sunColour * pow(sun, 12.0) * 0.35;
            cloud = mix(fogColour, vec3(1.0), 0.6 + 0.4 * sun);
            float height = max(way.y, 0.02);
            onPlane = way.xz / height * 0.09 + drift;
            // The noise's level for a pixel's footprint on the plane, which grows low down: worked out here, a
            // pixel is spared the GL's own reckoning of it.
            detail = max(log2(0.09 * 256.0 * pixelAngle / (height * height)), 0.0);
            fade = smoothstep(0.02, 0.2, way.y);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 look;
        in vec3 sky;
        in vec3 glow;
        in vec3 cloud;
        in vec2 onPlane;
        in float detail;
        in float fade;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform sampler2D grain;
        out vec4 finalColor;
        void main()
        {
            float sun = dot(look, towardsSun) * inversesqrt(dot(look, look));
            vec3 shine = glow + sunColour * smoothstep(0.9994, 0.9997, sun) * 1.5;
            float shape = textureLod(grain, onPlane, detail).r;
            float cover = smoothstep(0.5, 0.72, shape) * fade;
            finalColor = vec4(mix(sky, cloud * (0.85 + 0.15 * shape), cover * 0.9) + shine * (1.0 - cover), 1.0);
        }
        """;

    // Below the horizon by more than this (the sine of the angle), a cell is left to the ground and the haze it is cleared to.
    private const float BelowHorizon = -0.03f;

    private Raylib_cs.Mesh grid = Grid();
    private readonly Raylib_cs.Material material;
    private readonly int screenToWorld;
    private readonly int towardsSun;
    private readonly int sunColour;
    private readonly int skyColour;
    private readonly int fogColour;
    private readonly int drift;
    private readonly int pixelAngle;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        screenToWorld = Location("screenToWorld");
        towardsSun = Location("towardsSun");
        sunColour = Location("sunColour");
        skyColour = Location("skyColour");
        fogColour = Location("fogColour");
        drift = Location("drift");
        pixelAngle = Location("pixelAngle");
        Raylib.SetShaderValue(Shader, Location("grain"), LitShader.GrainSlot, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    /// <summary>
    /// Draws the sky for a camera where the depth is still clear, inside its 3D pass once the solid world
    /// is drawn; the grain picture must be bound to its slot.
    /// </summary>
    /// <param name="pixelAngle">The angle a pixel of the screen spans from the camera, in radians.</param>
    public void Draw(Matrix4x4 viewProjection, SceneLighting lighting, float seconds, float pixelAngle)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
            return;
        Raylib.SetShaderValueMatrix(Shader, screenToWorld, Matrix4x4.Transpose(inverse));
        Set(towardsSun, -Vector3.Normalize(lighting.SunDirection));
        Set(sunColour, Rgb(lighting.SunColor));
        Set(skyColour, Rgb(lighting.SkyColor));
        Set(fogColour, Rgb(lighting.FogColor));
        Raylib.SetShaderValue(Shader, drift, new Vector2(seconds * 0.004f, seconds * 0.0015f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, this.pixelAngle, pixelAngle, ShaderUniformDataType.Float);
        grid.TriangleCount = RowsAboveHorizon(inverse) * Columns * 2;
        if (grid.TriangleCount == 0)
            return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(grid, material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(grid);
        Raylib.UnloadShader(Shader);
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

    /// <summary>The screen from corner to corner in the GL's own coordinates, as a grid of cells, its top row first.</summary>
    private static unsafe Raylib_cs.Mesh Grid()
    {
        var mesh = new Raylib_cs.Mesh((Columns + 1) * (Rows + 1), Columns * Rows * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var corners = mesh.VerticesAs<Vector3>();
        for (var row = 0; row <= Rows; row++)
        {
            for (var column = 0; column <= Columns; column++)
                corners[(row * (Columns + 1)) + column] = new Vector3((2f * column / Columns) - 1, (2f * row / Rows) - 1, 0);
        }

        var indices = mesh.IndicesAs<ushort>();
        var next = 0;
        for (var row = Rows - 1; row >= 0; row--)
        {
            for (var column = 0; column < Columns; column++)
            {
                var corner = (ushort)((row * (Columns + 1)) + column);
                var above = (ushort)(corner + Columns + 1);
                foreach (var index in (ReadOnlySpan<ushort>)[corner, (ushort)(corner + 1), (ushort)(above + 1), corner, (ushort)(above + 1), above])
                    indices[next++] = index;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Offroad.Engine.Color c) => new(c.R, c.G, c.B);
}
