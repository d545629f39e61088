namespace Offroad.Engine;

/// <summary>
/// One run of the game: its clocks, objects, scenes, store, log, devices and singletons.
/// Static facades (Time, Prefs, Input, ...) reach the run that is current on the calling thread;
/// a host makes its run current while it steps, so several runs can live in one process.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? current;

    private readonly Dictionary<Type, object> singletons = [];
    private PhysicsWorld? physics;

    public Runtime(IKeyValueStore store, Log log, int seed = 0, string dataFolder = "")
    {
        Store = store;
        Log = log;
        Random = new GameRandom(seed);
        DataFolder = dataFolder;
        World = new World(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
        Input = new InputState();
        Audio = new AudioSystem();
        StandardLayers.Define();
    }

    public static Runtime Current =>
        current ?? throw new InvalidOperationException("no game run is current on this thread");

    public static bool HasCurrent => current != null;

    public IKeyValueStore Store { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    /// <summary>Folder for the run's files (store, event log); empty for runs that keep no files.</summary>
    public string DataFolder { get; }

    public GameClock Clock { get; } = new();

    public World World { get; }

    public SceneManager Scenes { get; }

    public ResourceRegistry Resources { get; }

    public InputState Input { get; }

    public AudioSystem Audio { get; }

    /// <summary>The run's physics world, made on first use.</summary>
    internal PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    internal PhysicsWorld? PhysicsIfMade => physics;

    /// <summary>Frames per second the window loop should hold; -1 = as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Size of the screen in pixels, which touches and cameras refer to.</summary>
    public (int Width, int Height) ScreenSize { get; set; } = (1280, 720);

    public float ScreenDpi { get; set; } = 96f;

    /// <summary>The run-wide instance of T, created on first use.</summary>
    public T Single<T>(Func<T> create)
        where T : class
    {
        if (singletons.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var created = create();
        singletons[typeof(T)] = created;
        return created;
    }

    /// <summary>Makes this run current on the thread until the returned scope is disposed.</summary>
    /// <summary>Makes this run current on this thread until the scope is disposed; a struct, so entering every frame allocates nothing.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public void Dispose()
    {
        World.DestroyAll();
        physics?.Dispose();
        Store.Dispose();
        Log.Dispose();
        if (current == this)
            current = null;
    }

    public readonly struct Scope(Runtime? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
