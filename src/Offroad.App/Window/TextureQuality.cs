using Offroad.Game.Data;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>Applies the quality mode's texture filtering to the textures the window draws with (the font atlas).</summary>
internal sealed class TextureQuality(Texture2D texture)
{
    private AnisotropicFiltering? applied;

    /// <summary>Re-filters the texture when the quality mode changed since the last frame.</summary>
    public void Follow(AnisotropicFiltering wanted)
    {
        if (applied == wanted)
            return;
        applied = wanted;
        // The pixel font asks for sharp texels itself; only a forced mode filters it anisotropically.
        Raylib.SetTextureFilter(texture, wanted == AnisotropicFiltering.ForceEnable ? TextureFilter.Anisotropic4X : TextureFilter.Point);
    }
}
