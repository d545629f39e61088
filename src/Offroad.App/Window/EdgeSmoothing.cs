using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Anti-aliasing that can be switched while the window is open: the world is drawn into a picture of the
/// screen's size, which goes to the screen through a filter that blends across the edges it finds. The
/// window's own multisampling is fixed when it opens, and a software rasteriser pays for every sample.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    // A pixel whose four diagonal neighbours span a high contrast is blended with them, the more the higher
    // it is: a staircase's steps soften into the colours on both sides. Flat areas keep their pixel as it is.
    // Texel reads only, and no branch: a software rasteriser runs both sides of a branch, and a filtered read
    // costs it about three plain ones.
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 last;
        out vec4 finalColor;

        vec3 at(ivec2 offset) { return texelFetch(texture0, clamp(ivec2(gl_FragCoord.xy) + offset, ivec2(0), ivec2(last)), 0).rgb; }

        void main()
        {
            vec3 middle = at(ivec2(0));
            vec3 nw = at(ivec2(-1, 1));
            vec3 ne = at(ivec2(1, 1));
            vec3 sw = at(ivec2(-1, -1));
            vec3 se = at(ivec2(1, -1));
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            vec4 around = vec4(dot(nw, toLuma), dot(ne, toLuma), dot(sw, toLuma), dot(se, toLuma));
            float m = dot(middle, toLuma);
            float low = min(m, min(min(around.x, around.y), min(around.z, around.w)));
            float high = max(m, max(max(around.x, around.y), max(around.z, around.w)));
            float threshold = max(0.05, high * 0.15);
            // None below the threshold, all from twice it.
            float blend = clamp((high - low) / threshold - 1.0, 0.0, 1.0);
            finalColor = vec4(mix(middle, (2.0 * middle + nw + ne + sw + se) / 6.0, blend), 1.0);
        }
        """;

    private readonly Shader shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
    private readonly int last;
    private RenderTexture2D target;

    public EdgeSmoothing() => last = Raylib.GetShaderLocation(shader, "last");

    /// <summary>Whether the last frame's world went through the filter.</summary>
    public bool On { get; private set; }

    /// <summary>Starts the world's drawing: into the picture when smoothing, else straight onto the screen.</summary>
    public void Begin(bool on, int width, int height, Raylib_cs.Color clear)
    {
        On = on && width > 0 && height > 0;
        if (!On)
            return;
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
    }

    /// <summary>Puts the smoothed world on the screen, where the interface then goes over it.</summary>
    public void End()
    {
        if (!On)
            return;
        Raylib.EndTextureMode();
        var (width, height) = (target.Texture.Width, target.Texture.Height);
        Raylib.SetShaderValue(shader, last, new Vector2(width - 1, height - 1), ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        // A picture drawn into is upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(shader);
    }

    private void Release()
    {
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
