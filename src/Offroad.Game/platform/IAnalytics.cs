namespace Offroad.Game.Platform;

/// <summary>The analytics service: takes one custom event by name, without parameters.</summary>
public interface IAnalytics
{
    void logEvent(string name);
}
