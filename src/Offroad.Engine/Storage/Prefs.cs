namespace Offroad.Engine;

/// <summary>The persistent store of the current run, read with a default and written at once.</summary>
public static class Prefs
{
    private static IKeyValueStore Store => Runtime.Current.Store;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key) ?? defaultValue;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key) ?? defaultValue;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Writes until the batch is disposed are saved together or not at all: <c>using (Prefs.Batch()) { ... }</c>.</summary>
    public static StoreBatch Batch() => new(Store);
}

/// <summary>An open batch of writes on a store; disposing it saves them together.</summary>
public readonly struct StoreBatch : IDisposable
{
    private readonly IKeyValueStore store;

    public StoreBatch(IKeyValueStore store)
    {
        this.store = store;
        store.BeginBatch();
    }

    public void Dispose() => store.EndBatch();
}
