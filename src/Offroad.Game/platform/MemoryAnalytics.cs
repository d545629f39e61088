namespace Offroad.Game.Platform;

/// <summary>Events kept in memory, for runs that keep no files.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<string> logged = [];

    public IReadOnlyList<string> events => logged;

    public void logEvent(string name) => logged.Add(name);
}
