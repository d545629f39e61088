namespace Offroad.App.Window;

/// <summary>
/// Smooth value noise for the shaders, worked out per pixel from a hash of its lattice's corners: a software
/// rasteriser does this sum faster than a filtered read of a noise picture. Layers of it fade out, each to its
/// mean, before they grow finer than a pixel, as a mipmap would blur them.
/// </summary>
internal static class ShaderNoise
{
    public const string Source = """
        float noiseCorner(vec2 p)
        {
            vec3 q = fract(p.xyx * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        // 0 to 1, smooth across cells of 1 unit.
        float smoothNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(noiseCorner(i), noiseCorner(i + vec2(1.0, 0.0)), f.x),
                mix(noiseCorner(i + vec2(0.0, 1.0)), noiseCorner(i + vec2(1.0)), f.x), f.y);
        }

        """;
}
