/*
 * Forwards to the registry of whichever Runtime is current at each call.
 */
namespace Offroad.Engine;

/// <summary>The resources of the current run.</summary>
public static class Resources
{
    /// <summary>
    /// Null for an unknown path or a resource of another type.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => Runtime.Current.Resources.Load<T>(path);

    public static IReadOnlyList<T> LoadAll<T>(string folder)
        where T : class => Runtime.Current.Resources.LoadAll<T>(folder);
}
