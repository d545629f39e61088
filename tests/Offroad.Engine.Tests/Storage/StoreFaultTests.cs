/*
 * Follows a store through a failure to write and its recovery, with the file locked by a second
 * connection or in use by a second process. While blocked, the store still answers with the values
 * it was given, logs one error and gives CannotSave once. When the lock has gone, a new write, a
 * retry from the frame loop or the end of a batch saves what was kept. The disk is checked through
 * a separate connection, because the store would also return values that it holds only in memory.
 */
using Microsoft.Data.Sqlite;

namespace Offroad.Engine.Tests.Storage;

/// <summary>A store that cannot be written says so once, keeps what it was given and saves it when it can.</summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CaptureLogSink logged = new();

    private string StorePath => folder.File(DataFolder.StoreFileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void WritesBlockedByAnotherProgramsLockAreKeptSaidOnceAndSavedWhenTheLockGoes()
    {
        using (var store = Open())
        {
            store.SetInt("saved before", 1);
            // Disposing this connection ends its open transaction and frees the lock, so the block
            // marks exactly how long writes are refused.
            using (var other = HoldWriteLock())
            {
                store.BeginBatch();
                store.SetInt("total_stars", 3);
                store.SetInt("level_stars_0", 3);
                store.EndBatch();
                store.SetString("ControlType", "SWheel");

                // Two saves have failed by now, the batch and the single string, yet they give one
                // notice and one error between them.
                Assert.Equal(StoreNotice.CannotSave, store.TakeNotice());
                Assert.Equal(StoreNotice.None, store.TakeNotice());
                Assert.Contains("database is locked", Assert.Single(logged.Errors));
                Assert.Equal(3, store.GetInt("total_stars"));
                Assert.Equal(["saved before"], FileKeys.In(other));
            }

            // The first write after the lock goes through and takes the kept ones with it, as the
            // reopened store shows below.
            store.SetInt("after", 2);
            Assert.Equal(StoreNotice.SavingAgain, store.TakeNotice());
        }

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("total_stars"));
        Assert.Equal(3, reopened.GetInt("level_stars_0"));
        Assert.Equal("SWheel", reopened.GetString("ControlType"));
        Assert.Equal(2, reopened.GetInt("after"));
    }

    [Fact]
    public void KeptWritesAreSavedByTheFrameLoopAFewSecondsAfterTheLockGoesWithoutAnotherWrite()
    {
        using var host = new GameHost(new GameHostOptions { Store = Open(), FrameDelta = 0.5f });
        var store = host.Runtime.Store;
        using (HoldWriteLock())
        {
            store.SetInt("total_stars", 3);
            // Ten frames of 0.5 s let 5 seconds of game time pass under the lock.
            host.Step(10);
        }

        Assert.Equal(StoreNotice.CannotSave, store.TakeNotice());
        Assert.Empty(KeysOnDisk());

        // The last failed try was under the lock: the next one comes at most one retry period later.
        host.Step((int)(SqliteKeyValueStore.RetrySeconds / 0.5) + 1);
        // Nothing was written since the lock went, so the key can have reached the file only
        // through a retry made by the frame loop.
        Assert.Equal(["total_stars"], KeysOnDisk());
        Assert.Equal(StoreNotice.SavingAgain, store.TakeNotice());
        host.Step(20);
        Assert.Equal(StoreNotice.None, store.TakeNotice());
        Assert.Single(logged.Errors);
    }

    [Fact]
    public void ARetryWaitsItsPeriodAndLeavesAnOpenBatchAlone()
    {
        using var store = Open();
        using (HoldWriteLock())
            store.SetInt("total_stars", 3);

        // The caller passes the time in seconds, so the test need not wait. The lock is already
        // gone, yet neither this call nor one 0.1 s short of a full period later may save.
        store.RetryKept(100);
        store.RetryKept(100 + SqliteKeyValueStore.RetrySeconds - 0.1);
        Assert.Empty(KeysOnDisk());

        store.BeginBatch();
        store.SetInt("level_stars_0", 3);
        // A save now could put half of the batch on disk, so retries hold off until EndBatch,
        // which writes the kept key and the batch's key together.
        store.RetryKept(200);
        store.RetryKept(300);
        Assert.Empty(KeysOnDisk());
        store.EndBatch();
        Assert.Equal(["level_stars_0", "total_stars"], KeysOnDisk());
    }

    [Fact]
    public void AFileThatCannotBeWrittenAtStartIsReadAndSavedToOnceItCanBe()
    {
        using (var store = Open())
            store.SetInt("total_stars", 12);

        // The exclusive lock lasts only while Open runs. The store therefore starts out unable to
        // save, but its first write inside the block can succeed.
        using (var store = WhileLockedExclusively(Open))
        {
            Assert.Equal(12, store.GetInt("total_stars"));
            Assert.Equal(StoreNotice.CannotSave, store.TakeNotice());
            Assert.Contains("read 1 saved values", Assert.Single(logged.Errors));
            store.SetInt("level_stars_0", 3);
            Assert.Equal(StoreNotice.SavingAgain, store.TakeNotice());
        }

        using var reopened = Open();
        Assert.Equal(12, reopened.GetInt("total_stars"));
        Assert.Equal(3, reopened.GetInt("level_stars_0"));
        Assert.Single(logged.Errors);
    }

    [Fact]
    public async Task ASecondGameOnTheSameStoreIsSeenAtStart()
    {
        await using (var first = StoreChildProcess.Start(StorePath, "0"))
        {
            // Waiting for this line fixes the order: the second store opens only once the child
            // has reported its own open, and the child lives until the block ends.
            await first.ReadUntil(line => line == "open");
            using var second = Open();

            Assert.Equal(StoreNotice.InUse, second.TakeNotice());
            Assert.Contains("another game", Assert.Single(logged.Lines).Message);
        }

        // The killed game's lock goes with it.
        using var next = Open();
        Assert.Equal(StoreNotice.None, next.TakeNotice());
    }

    private List<string> KeysOnDisk()
    {
        // Read-only mode keeps the check from creating or changing the file, and without pooling
        // the handle is really closed on dispose instead of lingering on the file.
        using var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        return FileKeys.In(reader);
    }

    private IKeyValueStore Open() => KeyValueStores.OpenFile(StorePath, new Log(logged));

    /// <summary>Another connection in the middle of a write transaction, as a second game or a tool would be.</summary>
    private SqliteConnection HoldWriteLock()
    {
        var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the
        // first write. Other connections can still read. The caller must dispose the connection to
        // free the lock.
        StoreFile.Execute(other, "BEGIN IMMEDIATE");
        return other;
    }

    /// <summary>Runs the action while another connection keeps the file to itself, so nothing can even read it.</summary>
    private T WhileLockedExclusively<T>(Func<T> action)
    {
        using var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        // In exclusive locking mode SQLite keeps the file lock after COMMIT, so it holds until the
        // connection is disposed when this method returns.
        StoreFile.Execute(other, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;");
        return action();
    }
}
