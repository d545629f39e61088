using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The one shader the meshes are drawn with: a sun and a sky-tinted ambient, haze with distance, and
/// darkening of the ground under vehicles. Unlit mode shows vertex colour times material colour as is.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxCasters = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 colour;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            colour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 colour;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform int receivesShadow;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform int casterCount;
        uniform vec4 casterFloor[8];
        uniform vec4 casterShape[8];
        out vec4 finalColor;

        // 1 in the open, less on ground a vehicle stands over: its footprint, fading as it rises away.
        float contactLight(vec3 p)
        {
            float light = 1.0;
            for (int i = 0; i < 8; i++)
            {
                if (i >= casterCount) break;
                vec3 floorCentre = casterFloor[i].xyz;
                vec2 forward = casterShape[i].xy;
                vec2 right = vec2(forward.y, -forward.x);
                vec2 d = p.xz - floorCentre.xz;
                vec2 q = abs(vec2(dot(d, right), dot(d, forward))) - vec2(casterShape[i].w, casterShape[i].z);
                float outside = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
                float footprint = 1.0 - smoothstep(-0.4, 0.8, outside);
                float below = floorCentre.y - p.y;
                float near = (1.0 - smoothstep(0.2, 4.0, below)) * step(-0.15, below);
                light *= 1.0 - 0.6 * footprint * near;
            }
            return light;
        }

        void main()
        {
            vec4 base = colour * colDiffuse;
            if (lit == 0)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(worldNormal);
            float sun = max(dot(n, towardsSun), 0.0);
            float shade = receivesShadow == 1 ? contactLight(worldPosition) : 1.0;
            vec3 ambient = ambientColour * mix(0.6, 1.1, 0.5 + 0.5 * n.y);
            vec3 light = ambient * mix(0.55, 1.0, shade) + sunColour * sun * shade;
            vec3 lighted = base.rgb * light;
            float distanceAway = distance(worldPosition, viewPosition);
            float haze = clamp((distanceAway - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            finalColor = vec4(mix(lighted, fogColour, haze * (2.0 - haze)), base.a);
        }
        """;

    private readonly int lit;
    private readonly int receivesShadow;
    private readonly int towardsSun;
    private readonly int sunColour;
    private readonly int ambientColour;
    private readonly int fogColour;
    private readonly int fogRange;
    private readonly int viewPosition;
    private readonly int casterCount;
    private readonly int casterFloor;
    private readonly int casterShape;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        lit = Location("lit");
        receivesShadow = Location("receivesShadow");
        towardsSun = Location("towardsSun");
        sunColour = Location("sunColour");
        ambientColour = Location("ambientColour");
        fogColour = Location("fogColour");
        fogRange = Location("fogRange");
        viewPosition = Location("viewPosition");
        casterCount = Location("casterCount");
        casterFloor = Location("casterFloor");
        casterShape = Location("casterShape");
    }

    public Shader Shader { get; }

    public void SetScene(SceneLighting lighting, Vector3 cameraPosition)
    {
        Set(towardsSun, -Vector3.Normalize(lighting.SunDirection));
        Set(sunColour, Rgb(lighting.SunColor));
        Set(ambientColour, Rgb(lighting.AmbientColor));
        Set(fogColour, Rgb(lighting.FogColor));
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        Set(viewPosition, cameraPosition);
    }

    public void SetCasters(IReadOnlyList<ShadowCaster> casters)
    {
        var count = Math.Min(casters.Count, MaxCasters);
        Raylib.SetShaderValue(Shader, casterCount, count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        var floors = new Vector4[count];
        var shapes = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            var c = casters[i];
            floors[i] = new Vector4(c.FloorCentre, 0);
            shapes[i] = new Vector4(c.Forward.X, c.Forward.Y, c.HalfLength, c.HalfWidth);
        }

        Raylib.SetShaderValueV(Shader, casterFloor, floors, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, casterShape, shapes, ShaderUniformDataType.Vec4, count);
    }

    public void SetLit(bool on) => Raylib.SetShaderValue(Shader, lit, on ? 1 : 0, ShaderUniformDataType.Int);

    public void SetReceivesShadow(bool on) => Raylib.SetShaderValue(Shader, receivesShadow, on ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Offroad.Engine.Color c) => new(c.R, c.G, c.B);
}
