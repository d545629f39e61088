namespace Offroad.Engine;

/// <summary>A scene load in progress: loaded a frame after the request, active once allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, int requestFrame)
    {
        SceneName = sceneName;
        RequestFrame = requestFrame;
    }

    public string SceneName { get; }

    internal int RequestFrame { get; }

    /// <summary>While false, the load stops at <see cref="Progress"/> 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; }

    public bool IsLoaded { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>0 when requested, 0.9 when loaded and waiting for activation, 1 when active.</summary>
    public float Progress => IsDone ? 1f : IsLoaded ? 0.9f : 0f;

    internal void MarkLoaded() => IsLoaded = true;

    internal void MarkDone() => IsDone = true;
}
