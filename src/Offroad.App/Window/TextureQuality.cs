using Offroad.Game.Data;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Applies the quality mode's texture filtering to the textures the window draws with: the ground's grain
/// asks for anisotropic filtering, the pixel font does not: it is drawn facing the screen, where sharp
/// texels are all it needs.
/// </summary>
internal sealed class TextureQuality(Texture2D font, Texture2D grain)
{
    private AnisotropicFiltering? applied;

    /// <summary>Re-filters the textures when the quality mode changed since the last frame.</summary>
    public void Follow(AnisotropicFiltering wanted)
    {
        if (applied == wanted)
            return;
        applied = wanted;
        // Text faces the screen, so no mode gains from filtering it: an anisotropic read would only cost.
        Raylib.SetTextureFilter(font, TextureFilter.Point);
        Grain(wanted);
    }

    /// <summary>
    /// The grain: unfiltered across distance when off, mipmapped when on. The GL's own anisotropic filter
    /// stalls a software rasteriser for seconds a frame, so the lit shader sharpens the grain at a slant itself;
    /// and one mip level blended per pixel rather than two halves the cost of the ground's read, where noise
    /// hides the step between levels.
    /// </summary>
    private void Grain(AnisotropicFiltering wanted)
    {
        Raylib.SetTextureFilter(grain, TextureFilter.Bilinear);
        if (wanted != AnisotropicFiltering.Disable)
            Rlgl.TextureParameters(grain.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
    }
}
