namespace Offroad.Engine;

/// <summary>
/// A lock file beside a store, held while the store is open, so a second game on the same data folder is seen.
/// The system drops the lock with the process, so a killed game leaves nothing stale.
/// </summary>
internal static class StoreLock
{
    // What .NET reports for a file another process holds locked: a sharing violation on Windows,
    // the lock call's "would block" (EWOULDBLOCK) on Linux and on macOS.
    private static readonly int[] HeldCodes = [unchecked((int)0x80070020), 11, 35];

    /// <summary>The held lock, or null with held = true when another process holds it (false: no lock file could be made).</summary>
    public static FileStream? TryTake(string storePath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            return new FileStream(storePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
