using System.Runtime.InteropServices;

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

    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Find();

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

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var entry))
                return (delegate* unmanaged<int, int, int, void>)entry;
        }

        return null;
    }
}
