namespace Offroad.Engine;

/// <summary>
/// Runs the game without a window: builds the registered scenes, steps frames of a chosen length,
/// and lets a test, a bot or a device layer feed touches and tilt between frames. Time advances
/// per frame, never by the wall clock, so ten minutes of play take as long as the computer needs.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Runtime.Scope scope;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        FrameDelta = options.FrameDelta;
        Runtime = new Runtime(options.Store ?? new MemoryKeyValueStore(), options.Log ?? new Log(), options.Seed, options.DataFolder);
        // The host's run stays current on this thread until another host enters or this one is disposed.
        scope = Runtime.Enter();
    }

    public Runtime Runtime { get; }

    public float FrameDelta { get; set; }

    public InputState Input => Runtime.Input;

    public int FrameCount => Runtime.Clock.FrameCount;

    /// <summary>Builds a scene at once, replacing the current one.</summary>
    public void StartScene(string name)
    {
        using var _ = Runtime.Enter();
        Runtime.Scenes.Activate(name);
    }

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        using var _ = Runtime.Enter();
        for (var i = 0; i < frames; i++)
            Runtime.RunFrame(FrameDelta);
    }

    /// <summary>Steps until the condition holds; fails with the reason and the frame count when it never does.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string because)
    {
        using var _ = Runtime.Enter();
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
                return frames;
            Runtime.RunFrame(FrameDelta);
        }

        if (condition())
            return maxFrames;
        throw new TimeoutException($"{because}: not reached after {maxFrames} frames (frame {FrameCount}, game time {Runtime.Clock.GameTime:0.00} s)");
    }

    public void Dispose()
    {
        using (Runtime.Enter())
            Runtime.Dispose();
        scope.Dispose();
    }
}
