namespace Offroad.App.Window;

/// <summary>
/// Turns on depth comparison for a depth texture, which raylib has no call for: a shadow lookup then
/// compares and blends the four nearest texels in one step. Made straight on the system's GL library.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;
    private const int CompareFunc = 0x884D;
    private const int LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri =
        (delegate* unmanaged<int, int, int, void>)SystemGl.Find("glTexParameteri");

    /// <summary>Whether the GL could be reached; without it there is no compared lookup.</summary>
    public static bool Available => TexParameteri != null;

    /// <summary>Sets comparison on the texture bound to the active unit.</summary>
    public static void EnableOnBound()
    {
        if (!Available)
            return;
        TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, CompareFunc, LessOrEqual);
    }
}
