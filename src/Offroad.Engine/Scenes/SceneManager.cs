namespace Offroad.Engine;

/// <summary>
/// Scenes registered by name with a builder. A load replaces the scene at the start of a later frame:
/// every object that does not survive scene loads goes, then the builder makes the new scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private SceneLoad? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised with the scene's name when a scene becomes the active one, just before it is built.</summary>
    public event Action<string>? Activated;

    public void Register(string name, Action build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>
    /// Loads a scene in the background; it replaces the current one at the start of a later frame.
    /// Clear <see cref="SceneLoad.AllowSceneActivation"/> right away to hold it back until released.
    /// </summary>
    public SceneLoad Load(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        var load = new SceneLoad(name, runtime.Clock.FrameCount) { AllowSceneActivation = true };
        pending = load;
        return load;
    }

    /// <summary>Start of a frame: a load that is ready and allowed takes over.</summary>
    internal void Update()
    {
        if (pending == null)
            return;
        if (runtime.Clock.FrameCount > pending.RequestFrame)
            pending.MarkLoaded();
        if (!pending.IsLoaded || !pending.AllowSceneActivation)
            return;
        var load = pending;
        pending = null;
        Activate(load.SceneName);
        load.MarkDone();
    }

    /// <summary>Builds a scene at once, replacing the current one; hosts use it for their first scene.</summary>
    public void Activate(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        runtime.World.DestroySceneObjects();
        ActiveSceneName = name;
        runtime.Log.Info($"scene '{name}' loading");
        // Before the build: the scene's own objects start while it is built and may ask what scene this is.
        Activated?.Invoke(name);
        build();
    }
}
