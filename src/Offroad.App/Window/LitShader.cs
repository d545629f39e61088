using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The shaders the meshes are drawn with: a sun whose light the shadow map blocks, a sky-tinted ambient,
/// haze with distance, and grain on the ground from the noise picture; flat mode shows vertex colour times
/// material colour as is. Each kind of surface has its own compiled program rather than switches in one:
/// a software rasteriser runs both sides of every branch for every pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>Texture units the shadow map and the ground's grain are bound to, clear of raylib's material maps.</summary>
    public const int ShadowSlot = 6;
    public const int GrainSlot = 7;

    // The light is worked out per vertex, where there are far fewer than pixels; a pixel only adds its
    // shadow and grain. Faces are flat or gently curved, so the light between their corners is nearly linear.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform mat4 sunViewProjection;
        uniform float shadowOffset;
        uniform sampler2D grain;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec3 shadowless;
        out vec3 sunward;
        out vec3 fogged;
        out float alpha;
        out vec3 sunSpace;
        out vec2 grainAt;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            alpha = base.a;
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            sunSpace = vec3(0.0);
            grainAt = worldPosition.xz / 7.0;
        #ifdef FLAT
            shadowless = base.rgb;
            sunward = vec3(0.0);
            fogged = vec3(0.0);
        #else
        #ifdef SHADOWED
            // Looked up a little off the surface, so that a face does not shadow itself.
            sunSpace = (sunViewProjection * vec4(worldPosition + n * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
        #endif
        #ifdef GRAINED
            // The broad patches of the grain change over tens of metres: a lookup per vertex is enough.
            base.rgb *= 0.88 + 0.24 * textureLod(grain, worldPosition.xz / 53.0, 0.0).r;
        #endif
            float sun = max(dot(n, towardsSun), 0.0);
            vec3 ambient = ambientColour * mix(0.6, 1.1, 0.5 + 0.5 * n.y);
            float haze = clamp((distance(worldPosition, viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            float clear = 1.0 - haze * (2.0 - haze);
            // A face turned from the sun is its own caster: only the ambient lights it, unshadowed.
            float shaded = sun > 0.0 ? 0.7 : 1.0;
            shadowless = base.rgb * ambient * shaded * clear;
            sunward = base.rgb * (ambient * (1.0 - shaded) + sunColour * sun) * clear;
            fogged = fogColour * (1.0 - clear);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 shadowless;
        in vec3 sunward;
        in vec3 fogged;
        in float alpha;
        in vec3 sunSpace;
        in vec2 grainAt;
        uniform sampler2DShadow shadowMap;
        uniform sampler2D grain;
        out vec4 finalColor;

        // 1 in sunlight, 0 behind a caster: one compared lookup that the GL blends over the four nearest texels; it fades out at the map's rim.
        float sunLight()
        {
            vec2 rim = min(sunSpace.xy, 1.0 - sunSpace.xy);
            float lit = texture(shadowMap, vec3(sunSpace.xy, sunSpace.z - 0.0004));
            return mix(1.0, lit, smoothstep(0.0, 0.08, min(rim.x, rim.y)) * step(sunSpace.z, 1.0));
        }

        void main()
        {
        #ifdef SHADOWED
            vec3 lighted = shadowless + sunward * sunLight();
        #else
            vec3 lighted = shadowless + sunward;
        #endif
        #ifdef GRAINED
        #ifdef SLANT
            // At a slant, the mip level of the footprint's short side, at most four levels finer than its long side's.
            vec2 dx = dFdx(grainAt);
            vec2 dy = dFdy(grainAt);
            bool xLonger = dot(dx, dx) > dot(dy, dy);
            vec2 along = xLonger ? dx : dy;
            vec2 across = xLonger ? dy : dx;
            vec2 shortSide = across * max(1.0, length(along) / (4.0 * max(length(across), 1e-6)));
            float fine = textureGrad(grain, grainAt, shortSide, shortSide).r;
        #else
            float fine = texture(grain, grainAt).r;
        #endif
            lighted *= 0.84 + 0.32 * fine;
        #endif
            finalColor = vec4(lighted + fogged, alpha);
        }
        """;

    private readonly Program[] programs;

    public LitShader()
    {
        programs = new Program[Enum.GetValues<Surface>().Length];
        foreach (var surface in Enum.GetValues<Surface>())
            programs[(int)surface] = new Program(Defines(surface));
        SetShadows(null);
    }

    /// <summary>The kinds of surface, each drawn with its own program.</summary>
    public enum Surface
    {
        /// <summary>Terrain: grain, and the shadows cast on it.</summary>
        Ground,

        /// <summary>Terrain with the grain filtered along its slant, as anisotropic filtering would.</summary>
        SlantedGround,

        /// <summary>Lit and shadowed: props, roads, markers.</summary>
        Shaded,

        /// <summary>Lit, with no shadow on it: a vehicle's own boxes would shade themselves in blocks.</summary>
        Sunlit,

        /// <summary>Vertex colour times material colour, as is: the flat interface.</summary>
        Flat,
    }

    public Shader Shader(Surface surface) => programs[(int)surface].Shader;

    public void SetScene(SceneLighting lighting, Vector3 cameraPosition)
    {
        var (towards, sun, ambient, fog) = (-Vector3.Normalize(lighting.SunDirection), Rgb(lighting.SunColor), Rgb(lighting.AmbientColor), Rgb(lighting.FogColor));
        var range = new Vector2(lighting.FogStart, lighting.FogEnd);
        foreach (var program in programs)
            program.SetScene(towards, sun, ambient, fog, range, cameraPosition);
    }

    /// <summary>The shadow map's view from the sun, or none: then nothing is in shadow.</summary>
    public void SetShadows(ShadowMap? map)
    {
        // A projection that puts every point past the map's far side leaves everything lit.
        var matrix = Matrix4x4.Transpose(map?.ViewProjection ?? new Matrix4x4 { M43 = 2, M44 = 1 });
        var offset = map != null ? ShadowMap.TexelMetres * 1.5f : 0f;
        foreach (var program in programs)
            program.SetShadows(matrix, offset);
    }

    public void Dispose()
    {
        foreach (var program in programs)
            Raylib.UnloadShader(program.Shader);
    }

    private static string Defines(Surface surface) => Environment.GetEnvironmentVariable("RFLAT") != null ? "#define FLAT\n" : surface switch
    {
        Surface.Ground => "#define GRAINED\n#define SHADOWED\n",
        Surface.SlantedGround => "#define GRAINED\n#define SLANT\n#define SHADOWED\n",
        Surface.Shaded => "#define SHADOWED\n",
        Surface.Sunlit => "",
        _ => "#define FLAT\n",
    };

    private static Vector3 Rgb(Offroad.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>One compiled kind of surface and where its uniforms are.</summary>
    private sealed class Program
    {
        private readonly int towardsSun;
        private readonly int sunColour;
        private readonly int ambientColour;
        private readonly int fogColour;
        private readonly int fogRange;
        private readonly int viewPosition;
        private readonly int sunViewProjection;
        private readonly int shadowOffset;

        public Program(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory("#version 330\n" + defines + VertexSource, "#version 330\n" + defines + FragmentSource);
            towardsSun = Location("towardsSun");
            sunColour = Location("sunColour");
            ambientColour = Location("ambientColour");
            fogColour = Location("fogColour");
            fogRange = Location("fogRange");
            viewPosition = Location("viewPosition");
            sunViewProjection = Location("sunViewProjection");
            shadowOffset = Location("shadowOffset");
            Raylib.SetShaderValue(Shader, Location("shadowMap"), ShadowSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, Location("grain"), GrainSlot, ShaderUniformDataType.Int);
        }

        public Shader Shader { get; }

        public void SetScene(Vector3 towards, Vector3 sun, Vector3 ambient, Vector3 fog, Vector2 range, Vector3 eye)
        {
            Set(towardsSun, towards);
            Set(sunColour, sun);
            Set(ambientColour, ambient);
            Set(fogColour, fog);
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
            Set(viewPosition, eye);
        }

        public void SetShadows(Matrix4x4 transposed, float offset)
        {
            Raylib.SetShaderValueMatrix(Shader, sunViewProjection, transposed);
            Raylib.SetShaderValue(Shader, shadowOffset, offset, ShaderUniformDataType.Float);
        }

        private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

        private void Set(int location, Vector3 value)
        {
            // A program that leaves a uniform out (the flat one) has nowhere to put it.
            if (location >= 0)
                Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
