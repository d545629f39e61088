using System.Numerics;
using Offroad.Engine;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// The shaders the meshes are drawn with: a sun whose light the shadow map blocks, a sky-tinted ambient,
/// haze with distance, and grain on the ground read per pixel from the noise picture; flat mode shows vertex colour times
/// material colour as is. Each kind of surface has its own compiled program rather than switches in one:
/// a software rasteriser runs both sides of every branch for every pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>The texture unit the shadow map is bound to, clear of raylib's material maps.</summary>
    public const int ShadowSlot = 6;

    /// <summary>The texture unit the <see cref="NoiseLayers"/> picture is bound to, for the ground's grain.</summary>
    public const int NoiseSlot = 7;

    // The light is worked out per vertex, where there are far fewer than pixels; a pixel only adds its
    // shadow and grain. Faces are flat or gently curved, so the light between their corners is nearly linear.
    private static readonly string VertexSource = $$"""
        const float noiseTile = {{NoiseLayers.Tile}}.0;
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform mat4 sunViewProjection;
        uniform float shadowOffset;
        uniform vec3 towardsSun;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float pixelAngle;
        out vec3 shadowless;
        out vec3 sunward;
        out float alpha;
        out vec3 sunSpace;
        out vec2 grainAt;
        out float footprint;
        // A part drawn again with its shadow must land on exactly the depth it was drawn at.
        invariant gl_Position;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            alpha = base.a;
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            sunSpace = vec3(0.0);
            // The grain's 7 m, in tiles of the noise picture.
            grainAt = worldPosition.xz / (7.0 * noiseTile);
            footprint = 0.0;
        #ifdef FLAT
            shadowless = base.rgb;
            sunward = vec3(0.0);
        #else
        #ifdef SHADOWED
            // Looked up a little off the surface, so that a face does not shadow itself.
            sunSpace = (sunViewProjection * vec4(worldPosition + n * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
            sunSpace.z -= 0.0004;
        #endif
        #ifdef GRAINED
            // How finely a pixel samples the ground, as the log of 256ths of the grain's 7 m it spans: along the
            // slant, as plain filtering takes it, or across it down to a quarter of the long side, as
            // anisotropic filtering would. Each layer of the grain fades out before it is finer than a pixel
            // and would sparkle, to its mean, as a mipmap would blur it.
            vec3 toEye = viewPosition - worldPosition;
            float across = length(toEye) * pixelAngle * 256.0 / 7.0;
            float along = across / max(abs(dot(n, normalize(toEye))), 0.05);
        #ifdef SLANT
            footprint = log2(max(across, along / 4.0));
        #else
            footprint = log2(along);
        #endif
        #endif
            float sun = max(dot(n, towardsSun), 0.0);
            vec3 ambient = ambientColour * mix(0.6, 1.1, 0.5 + 0.5 * n.y);
            float haze = clamp((distance(worldPosition, viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1.0), 0.0, 1.0);
            float clear = 1.0 - haze * (2.0 - haze);
            // A face turned from the sun is its own caster: only the ambient lights it, unshadowed.
            float shaded = sun > 0.0 ? 0.7 : 1.0;
            shadowless = base.rgb * ambient * shaded * clear;
            sunward = base.rgb * (ambient * (1.0 - shaded) + sunColour * sun) * clear;
        #ifdef SHADOWED
            // The shadow fades out towards the map's rim and past its far side; the rim is far wider than a
            // face, so the fade is worked out at the corners and the pixel only blends by its lookup.
            vec2 rim = min(sunSpace.xy, 1.0 - sunSpace.xy);
            float shadowing = smoothstep(0.0, 0.08, min(rim.x, rim.y)) * step(sunSpace.z, 1.0);
            shadowless += sunward * (1.0 - shadowing);
            sunward *= shadowing;
        #else
            // Nothing blocks the sun per pixel: its light goes in with the shade, one colour fewer to carry to every pixel.
            shadowless += sunward;
        #endif
            // The haze goes in with the shade. On the ground the grain then scales it too, but where the haze
            // shows the grain has faded out (a pixel there spans more than its finest layer).
            shadowless += fogColour * (1.0 - clear);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 shadowless;
        in vec3 sunward;
        in float alpha;
        in vec3 sunSpace;
        in vec2 grainAt;
        in float footprint;
        uniform sampler2DShadow shadowMap;
        uniform sampler2D noiseLayers;
        out vec4 finalColor;

        void main()
        {
        #ifdef SHADOWED
            // 1 in sunlight, 0 behind a caster: one compared lookup that the GL blends over the four nearest
            // texels. The map has no mip levels: saying so spares the GL working one out per pixel.
            vec3 lighted = shadowless + sunward * textureLod(shadowMap, sunSpace, 0.0);
        #else
            vec3 lighted = shadowless;
        #endif
        #ifdef GRAINED
            // A layer of 1.75 m patches and one of 0.44 m over it: the picture's coarsest and finest.
            vec2 depths = vec2(0.6, 0.4) * clamp(vec2(5.0, 3.0) - footprint, 0.0, 1.0);
            float fine = dot(depths, texture(noiseLayers, grainAt).rb - 0.5);
            // The ground is solid: one value fewer to carry than its alpha.
            finalColor = vec4(lighted * (1.0 + 0.32 * fine), 1.0);
        #else
            finalColor = vec4(lighted, alpha);
        #endif
        }
        """;

    private SceneValues scene;
    private (Matrix4x4 Transposed, float Offset) shadows;
    private readonly Program?[] programs = new Program[(int)(Surface.Grained | Surface.Slanted | Surface.Shadowed | Surface.Flat) + 1];

    public LitShader() => SetShadows(null);

    /// <summary>What a surface's program does; each mix is compiled once, when first asked for.</summary>
    [Flags]
    public enum Surface
    {
        /// <summary>Lit by the sun and the sky, with no shadow on it: a vehicle's own boxes would shade themselves in blocks.</summary>
        Sunlit = 0,

        /// <summary>Fine grain worked out per pixel: the terrain, whose broad patches are in its colours.</summary>
        Grained = 1,

        /// <summary>The grain filtered along its slant, as anisotropic filtering would.</summary>
        Slanted = 2,

        /// <summary>Shadows from the shadow map: props, roads, markers, and the ground in the sun's square.</summary>
        Shadowed = 4,

        /// <summary>Vertex colour times material colour, as is: the flat interface.</summary>
        Flat = 8,
    }

    /// <summary>Puts a texture on one of the units raylib's materials leave free, for the programs to read; 0 takes it off.</summary>
    public static void BindTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        if (texture == 0)
            Rlgl.DisableTexture();
        else
            Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
    }

    public Shader Shader(Surface surface)
    {
        ref var program = ref programs[(int)surface];
        if (program == null)
        {
            program = new Program(Defines(surface));
            program.SetScene(scene);
            program.SetShadows(shadows);
        }

        return program.Shader;
    }

    /// <param name="pixelAngle">The angle a pixel of the screen spans from the camera, in radians.</param>
    public void SetScene(SceneLighting lighting, Vector3 cameraPosition, float pixelAngle)
    {
        scene = new SceneValues(-Vector3.Normalize(lighting.SunDirection), Rgb(lighting.SunColor), Rgb(lighting.AmbientColor), Rgb(lighting.FogColor),
            new Vector2(lighting.FogStart, lighting.FogEnd), cameraPosition, pixelAngle);
        foreach (var program in programs)
            program?.SetScene(scene);
    }

    /// <summary>The shadow map's view from the sun, or none: then nothing is in shadow.</summary>
    public void SetShadows(ShadowMap? map)
    {
        // A projection that puts every point past the map's far side leaves everything lit.
        shadows = (Matrix4x4.Transpose(map?.ViewProjection ?? new Matrix4x4 { M43 = 2, M44 = 1 }), map != null ? ShadowMap.TexelMetres * 1.5f : 0f);
        foreach (var program in programs)
            program?.SetShadows(shadows);
    }

    public void Dispose()
    {
        foreach (var program in programs)
        {
            if (program != null)
                Raylib.UnloadShader(program.Shader);
        }
    }

    private static string Defines(Surface surface) =>
        surface.HasFlag(Surface.Flat) ? "#define FLAT\n" :
        (surface.HasFlag(Surface.Grained) ? "#define GRAINED\n" : "") +
        (surface.HasFlag(Surface.Slanted) ? "#define SLANT\n" : "") +
        (surface.HasFlag(Surface.Shadowed) ? "#define SHADOWED\n" : "");

    private static Vector3 Rgb(Offroad.Engine.Color c) => new(c.R, c.G, c.B);

    private readonly record struct SceneValues(Vector3 TowardsSun, Vector3 Sun, Vector3 Ambient, Vector3 Fog, Vector2 FogRange, Vector3 Eye, float PixelAngle);

    /// <summary>One compiled kind of surface and where its uniforms are.</summary>
    private sealed class Program
    {
        private readonly int towardsSun;
        private readonly int sunColour;
        private readonly int ambientColour;
        private readonly int fogColour;
        private readonly int fogRange;
        private readonly int viewPosition;
        private readonly int pixelAngle;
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
            pixelAngle = Location("pixelAngle");
            sunViewProjection = Location("sunViewProjection");
            shadowOffset = Location("shadowOffset");
            Raylib.SetShaderValue(Shader, Location("shadowMap"), ShadowSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, Location("noiseLayers"), NoiseSlot, ShaderUniformDataType.Int);
        }

        public Shader Shader { get; }

        public void SetScene(SceneValues values)
        {
            Set(towardsSun, values.TowardsSun);
            Set(sunColour, values.Sun);
            Set(ambientColour, values.Ambient);
            Set(fogColour, values.Fog);
            Raylib.SetShaderValue(Shader, fogRange, values.FogRange, ShaderUniformDataType.Vec2);
            Set(viewPosition, values.Eye);
            if (pixelAngle >= 0)
                Raylib.SetShaderValue(Shader, pixelAngle, values.PixelAngle, ShaderUniformDataType.Float);
        }

        public void SetShadows((Matrix4x4 Transposed, float Offset) values)
        {
            Raylib.SetShaderValueMatrix(Shader, sunViewProjection, values.Transposed);
            Raylib.SetShaderValue(Shader, shadowOffset, values.Offset, ShaderUniformDataType.Float);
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
