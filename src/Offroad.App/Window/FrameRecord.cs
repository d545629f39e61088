using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// For the frame bench: what the renderer sent in a frame (each camera's matrices and the meshes drawn
/// through it, shadow pass aside), the bytes each pass allocated on the drawing thread, and, when asked, how long each pass took,
/// the GL finished between them.
/// </summary>
internal sealed unsafe class FrameRecord(bool timesPasses)
{
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)SystemGl.Find("glFinish");

    private readonly long[] ticks = new long[Enum.GetValues<Pass>().Length];
    private readonly long[] bytes = new long[Enum.GetValues<Pass>().Length];
    private long lapStarted;
    private long lapBytes;
    private int camera = -1;

    public enum Pass
    {
        /// <summary>Finding what the scene holds and sorting it: the processor's part before anything is drawn.</summary>
        Scene,
        Shadow,
        Ground,

        /// <summary>Receivers drawn again where the vehicles' shadows can fall.</summary>
        Shadowed,
        Solid,
        Sky,
        SeeThrough,
        Overlay,
        Gui,
        Post,
    }

    public List<CameraMatrices> Cameras { get; } = [];

    /// <summary>Meshes drawn through a camera, by its place in <see cref="Cameras"/>, with raylib's transposed placement.</summary>
    public List<(int Camera, Mesh Gpu, Matrix4x4 Transform)> Meshes { get; } = [];

    public int Frames { get; private set; }

    /// <summary>Milliseconds a frame spent in a pass, on average over the frames recorded.</summary>
    public double Milliseconds(Pass pass) => Frames == 0 ? 0 : ticks[(int)pass] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Bytes a frame allocated in a pass, on average.</summary>
    public long Bytes(Pass pass) => Frames == 0 ? 0 : bytes[(int)pass] / Frames;

    public void StartFrame()
    {
        Cameras.Clear();
        Meshes.Clear();
        camera = -1;
        Frames++;
        lapStarted = Stopwatch.GetTimestamp();
        lapBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginCamera(CameraMatrices matrices)
    {
        camera = Cameras.Count;
        Cameras.Add(matrices);
    }

    /// <summary>The shadow pass draws through no camera: what it sends is not listed.</summary>
    public void EndCamera() => camera = -1;

    public void Drawn(Mesh gpu, Matrix4x4 transform)
    {
        if (camera >= 0)
            Meshes.Add((camera, gpu, transform));
    }

    /// <summary>The time since the last lap goes to a pass, once the GL has drawn what it was sent.</summary>
    public void Lap(Pass pass)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        bytes[(int)pass] += allocated - lapBytes;
        lapBytes = allocated;
        if (!timesPasses)
            return;
        Rlgl.DrawRenderBatchActive();
        if (Finish != null)
            Finish();
        var now = Stopwatch.GetTimestamp();
        ticks[(int)pass] += now - lapStarted;
        lapStarted = now;
    }
}
