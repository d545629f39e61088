using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The sky behind the world, worked out per pixel from the direction it looks in: haze at the horizon
/// deepening to the sky colour overhead, the sun's disc and glow, and clouds drifting on a high plane.
/// It is drawn on the far plane once the solid world is in, so only the pixels nothing covers are shaded.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 screenToWorld;
        out vec3 look;
        void main()
        {
            // The way a pixel looks is linear across the screen, so the corners' ways blend into every pixel's.
            vec4 near = screenToWorld * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 far = screenToWorld * vec4(vertexPosition.xy, 1.0, 1.0);
            look = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 look;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform vec3 skyColour;
        uniform vec3 fogColour;
        uniform vec2 drift;
        uniform sampler2D grain;
        out vec4 finalColor;
        void main()
        {
            vec3 way = normalize(look);
            vec3 sky = mix(fogColour, skyColour, sqrt(max(way.y, 0.0)));
            float sun = max(dot(way, towardsSun), 0.0);
            vec3 glow = sunColour * (pow(sun, 12.0) * 0.35 + smoothstep(0.9994, 0.9997, sun) * 1.5);
            vec2 onPlane = way.xz / max(way.y, 0.02) * 0.09 + drift;
            float shape = texture(grain, onPlane).r;
            float cover = smoothstep(0.5, 0.72, shape) * smoothstep(0.02, 0.2, way.y);
            vec3 cloud = mix(fogColour, vec3(1.0), 0.6 + 0.4 * sun) * (0.85 + 0.15 * shape);
            finalColor = vec4(mix(sky, cloud, cover * 0.9) + glow * (1.0 - cover), 1.0);
        }
        """;

    private readonly int screenToWorld;
    private readonly int towardsSun;
    private readonly int sunColour;
    private readonly int skyColour;
    private readonly int fogColour;
    private readonly int drift;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        screenToWorld = Location("screenToWorld");
        towardsSun = Location("towardsSun");
        sunColour = Location("sunColour");
        skyColour = Location("skyColour");
        fogColour = Location("fogColour");
        drift = Location("drift");
        Raylib.SetShaderValue(Shader, Location("grain"), LitShader.GrainSlot, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    /// <summary>
    /// Draws the sky for a camera where the depth is still clear, inside its 3D pass once the solid world
    /// is drawn; the grain picture must be bound to its slot.
    /// </summary>
    public void Draw(Matrix4x4 viewProjection, SceneLighting lighting, float seconds)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
            return;
        Raylib.SetShaderValueMatrix(Shader, screenToWorld, Matrix4x4.Transpose(inverse));
        Set(towardsSun, -Vector3.Normalize(lighting.SunDirection));
        Set(sunColour, Rgb(lighting.SunColor));
        Set(skyColour, Rgb(lighting.SkyColor));
        Set(fogColour, Rgb(lighting.FogColor));
        Raylib.SetShaderValue(Shader, drift, new Vector2(seconds * 0.004f, seconds * 0.0015f), ShaderUniformDataType.Vec2);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Offroad.Engine.Color c) => new(c.R, c.G, c.B);
}
