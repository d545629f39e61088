using System.Runtime.InteropServices;

namespace Offroad.App.Window;

/// <summary>Entry points of the system's GL library that raylib has no call for.</summary>
internal static class SystemGl
{
    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The address of a GL function, or zero where the library or the function is missing.</summary>
    public static nint Find(string function)
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var entry))
                return entry;
        }

        return 0;
    }
}
