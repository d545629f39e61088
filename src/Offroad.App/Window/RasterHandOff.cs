namespace Offroad.App.Window;

/// <summary>
/// Hands the GL the draws sent so far. A software GL sorts a frame's triangles into screen tiles and shades
/// none of them until it is flushed; flushing part-way through the world lets its threads shade what was
/// sent while the drawing thread still sends the rest. The threads finish one flush's tiles before they start
/// the next one's, waiting on the slowest tile, so a few a frame do best.
/// Raylib's own batch is not included: call it between direct draws.
/// </summary>
internal static unsafe class RasterHandOff
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)SystemGl.Find("glFlush");

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }
}
