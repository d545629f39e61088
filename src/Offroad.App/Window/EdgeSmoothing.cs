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
    // Where the local contrast is high, the pixel is blended along the edge's direction, found from its
    // four diagonal neighbours; a blend that overshoots the neighbourhood's range keeps the shorter one.
    private const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // The neighbourhood is read texel by texel, unfiltered: the cheap part that every pixel pays.
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 middle = texelFetch(texture0, at, 0).rgb;
            float m = luma(middle);
            float nw = luma(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb);
            float ne = luma(texelFetch(texture0, at + ivec2(1, 1), 0).rgb);
            float sw = luma(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb);
            float se = luma(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            float low = min(m, min(min(nw, ne), min(sw, se)));
            float high = max(m, max(max(nw, ne), max(sw, se)));
            // Flat areas keep their pixel as it is.
            if (high - low < max(0.05, high * 0.15))
            {
                finalColor = vec4(middle, 1.0);
                return;
            }

            vec2 uv = (vec2(at) + 0.5) * texel;
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), -8.0, 8.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float f = luma(far);
            finalColor = vec4(f < low || f > high ? near : far, 1.0);
        }
        """;

    private readonly Shader shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
    private readonly int texel;
    private RenderTexture2D target;

    public EdgeSmoothing() => texel = Raylib.GetShaderLocation(shader, "texel");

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
            // The filter reads between texels.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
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
        Raylib.SetShaderValue(shader, texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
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
