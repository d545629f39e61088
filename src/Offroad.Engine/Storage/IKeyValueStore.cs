namespace Offroad.Engine;

/// <summary>
/// The persistent key-value store: string keys holding an integer or a string.
/// Every write is durable when the call returns, unless the store has said it cannot save:
/// then it is kept and saved with the next write the store accepts, or by <see cref="RetryKept"/>.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);

    /// <summary>The integer under the key, or null when the key is absent or holds a string.</summary>
    int? GetInt(string key);

    /// <summary>The string under the key, or null when the key is absent or holds an integer.</summary>
    string? GetString(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Writes up to the matching <see cref="EndBatch"/> are saved together or not at all. Batches nest.</summary>
    void BeginBatch()
    {
    }

    void EndBatch()
    {
    }

    /// <summary>
    /// Called every frame with the unscaled time in seconds: a store keeping writes it could not save tries them
    /// again every few seconds, so they are saved soon after the store accepts writes, without waiting for another.
    /// </summary>
    void RetryKept(double unscaledSeconds)
    {
    }

    /// <summary>The oldest notice for the player not yet taken, or None.</summary>
    StoreNotice TakeNotice() => StoreNotice.None;
}
