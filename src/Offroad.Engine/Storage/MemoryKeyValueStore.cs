namespace Offroad.Engine;

/// <summary>A store that lives only as long as the process, for tests and runs that keep no files.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    public int? GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : null;

    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v as string : null;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public void Dispose()
    {
    }
}
