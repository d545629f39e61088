namespace Offroad.Engine;

/// <summary>Resources registered by path ("Vehicles/Hummer H2", "Flags/Earth"), loadable alone or by folder.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> resources = new(StringComparer.Ordinal);

    public void Register(string path, object resource) => resources[path] = resource;

    /// <summary>Registers an object template under the path; its copies are built by the builder.</summary>
    public void RegisterPrefab(string path, Func<GameObject> build) =>
        resources[path] = new Prefab(path[(path.LastIndexOf('/') + 1)..], build);

    /// <summary>The resource at the path if it is a T, else null.</summary>
    public T? Load<T>(string path)
        where T : class => resources.TryGetValue(path, out var resource) ? resource as T : null;

    /// <summary>Every T directly or deeper in the folder, in path order.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder)
        where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        return resources.Where(r => r.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(r => r.Key, StringComparer.Ordinal)
            .Select(r => r.Value)
            .OfType<T>()
            .ToList();
    }
}
