using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// For the frame bench: what the renderer sent in a frame (each camera's matrices and the meshes drawn
/// through it, shadow pass aside), the bytes each pass allocated on the drawing thread, and, when asked, how long each pass took,
/// the GL finished between them, and how much of that the drawing thread itself worked (a software GL shades the
/// pixels on threads of its own, but runs the vertices and sorts the triangles on the caller's).
/// </summary>
/// <param name="threadClock">Milliseconds of processor time the calling thread has used, where the bench can read them.</param>
internal sealed unsafe class FrameRecord(bool timesPasses, Func<double>? threadClock = null)
{
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)SystemGl.Find("glFinish");

    private readonly long[] ticks = new long[Enum.GetValues<Pass>().Length];
    private readonly long[] bytes = new long[Enum.GetValues<Pass>().Length];
    private readonly double[] worked = new double[Enum.GetValues<Pass>().Length];
    private double lapWorked;
    private long lapStarted;
    private long lapBytes;
    private int camera = -1;

    public enum Pass
    {
        /// <summary>Finding what the scene holds and sorting it: the processor's part before anything is drawn.</summary>
        Scene,
        Shadow,
        Solid,
        Ground,

        /// <summary>Receivers drawn again where the vehicles' shadows can fall.</summary>
        Shadowed,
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

    /// <summary>Milliseconds of the drawing thread's own work a frame spent in a pass, on average; 0 without a clock.</summary>
    public double ThreadMilliseconds(Pass pass) => Frames == 0 ? 0 : worked[(int)pass] / Frames;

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
        lapWorked = threadClock?.Invoke() ?? 0;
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
        if (threadClock == null)
            return;
        var used = threadClock();
        worked[(int)pass] += used - lapWorked;
        lapWorked = used;
    }
}
