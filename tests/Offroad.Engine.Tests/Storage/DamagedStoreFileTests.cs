/*
 * Checks how the key-value store recovers when its file is damaged. A typical test writes a real
 * database, spoils the file with Damage, opens the store again and looks at the contents, the
 * notice, the log and the file moved aside. Recovery happens while the store opens, so the damage
 * has to be done with no store open. The StoreFile.LastGoodPath copy decides the outcome: a sound
 * one is restored, otherwise the store starts empty. All paths lie in a temporary folder that
 * belongs to the test.
 */
namespace Offroad.Engine.Tests.Storage;

public sealed class DamagedStoreFileTests : IDisposable
{
    /// <summary>
    /// Has to match the page size of the database, because Damage uses it to find the start of the
    /// last page.
    /// </summary>
    private const int PageSize = 4096;

    private readonly TempFolder folder = new();
    private readonly CaptureLogSink logged = new();

    private string StorePath => folder.File(DataFolder.StoreFileName);

    private string LastGood => StoreFile.LastGoodPath(StorePath);

    // Each damage with a fragment of the reason the log line must give.
    public static TheoryData<string, string> Damages => new()
    {
        { "garbage bytes", "not a database" },
        { "truncated database", "malformed" },
        { "overwritten page header", "integrity check failed" },
        { "zero length", "the file is empty" },
        { "a folder", "it is a folder" },
    };

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsMovedAsideUntouchedAndTheLastGoodCopyTakesItsPlace(string damage, string reason)
    {
        WriteRealDatabase();
        Damage(damage);
        // Taken before the store opens, as opening moves the file away; it is compared later with
        // what was set aside.
        var damaged = Snapshot(StorePath);

        using (var store = Open())
        {
            // This key was written halfway through the 300, so finding it shows that the copy held
            // real content and not just a valid empty database.
            Assert.Equal("k150 value", store.GetString("k150"));
            Assert.Equal(StoreNotice.Restored, store.TakeNotice());
            // Taking the notice clears it, so the player-facing message can be raised only once
            // for each recovery.
            Assert.Equal(StoreNotice.None, store.TakeNotice());
            store.SetInt("after recovery", 7);
        }

        var aside = StorePath + ".damaged-1";
        Assert.Equal(damaged, Snapshot(aside));
        var error = Assert.Single(logged.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(aside, error.Message);
        Assert.Contains(LastGood, error.Message);
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);

        // A second opening shows that the restored file is sound and kept the later write: no new
        // notice, and still the one log line.
        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("after recovery"));
        Assert.Equal(StoreNotice.None, reopened.TakeNotice());
        Assert.Single(logged.Lines);
    }

    [Theory]
    [InlineData("garbage bytes", false)]
    [InlineData("a folder", false)]
    [InlineData("garbage bytes", true)]
    public void WithoutASoundCopyTheDamagedFileIsMovedAsideAndAnEmptyStoreTakesItsPlace(string damage, bool copyDamagedToo)
    {
        WriteRealDatabase();
        Damage(damage);
        // The copy is either gone or spoiled too. Seed 9 gives it other bytes than the main file's
        // seed 1.
        if (copyDamagedToo)
            File.WriteAllBytes(LastGood, Garbage(seed: 9));
        else
            File.Delete(LastGood);

        using (var store = Open())
        {
            Assert.False(store.HasKey("k0"));
            Assert.Equal(StoreNotice.StartedEmpty, store.TakeNotice());
            store.SetString("fresh", "yes");
        }

        // Path.Exists accepts files and folders alike, which the "a folder" case needs.
        Assert.True(Path.Exists(StorePath + ".damaged-1"));
        Assert.Contains("started an empty store", Assert.Single(logged.Errors));
        using var reopened = Open();
        Assert.Equal("yes", reopened.GetString("fresh"));
    }

    [Fact]
    public void AnEmptyFileWithNoCopyIsAFreshStore()
    {
        // With no last good copy, zero length counts as new, not damaged. The same empty file
        // beside a copy is the "zero length" case above, which restores and logs an error.
        File.WriteAllBytes(StorePath, []);

        using var store = Open();

        Assert.Equal(StoreNotice.None, store.TakeNotice());
        Assert.Empty(logged.Lines);
    }

    [Fact]
    public void CompanionFilesMoveWithTheDamagedFile()
    {
        File.WriteAllBytes(StorePath, Garbage(seed: 1));
        var wal = Garbage(seed: 2);
        // SQLite keeps its write-ahead log and shared-memory index beside the database under these
        // suffixes. They belong to the damaged file, and must not be left next to the new one that
        // takes its name.
        File.WriteAllBytes(StorePath + "-wal", wal);
        File.WriteAllBytes(StorePath + "-shm", Garbage(seed: 3));

        using (var store = Open())
            store.SetString("fresh", "yes");

        var aside = StorePath + ".damaged-1";
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        Assert.True(File.Exists(aside + "-shm"));
        using var reopened = Open();
        Assert.Equal("yes", reopened.GetString("fresh"));
    }

    [Fact]
    public void SecondDamageTakesTheNextNameAndKeepsTheFirst()
    {
        var first = Garbage(seed: 1);
        var second = Garbage(seed: 2);

        File.WriteAllBytes(StorePath, first);
        // Opening alone triggers the recovery. Closing at once frees the path, so the next damage
        // can be written there.
        Open().Dispose();
        File.WriteAllBytes(StorePath, second);
        Open().Dispose();

        // Both files are compared with what was written, so the second recovery neither replaced
        // nor altered the first file.
        Assert.Equal(first, File.ReadAllBytes(StorePath + ".damaged-1"));
        Assert.Equal(second, File.ReadAllBytes(StorePath + ".damaged-2"));
        Assert.Collection(
            logged.Errors,
            e => Assert.Contains(".damaged-1", e),
            e => Assert.Contains(".damaged-2", e));
    }

    [Fact]
    public void EachBatchRefreshesTheLastGoodCopyWhileTheGameRuns()
    {
        // The copy is taken when the store opens, after each batch and when it closes; single writes wait for those.
        using var store = Open();
        store.SetInt("before", 1);

        store.BeginBatch();
        store.SetInt("total_stars", 3);
        store.SetInt("level_stars_0", 3);
        // The copy still dates from the opening, when the store was empty: neither the single
        // write nor the unfinished batch has reached it.
        Assert.Empty(ReadCopy());
        store.EndBatch();

        // Ending the batch copies the whole store, so the earlier single write "before" arrives
        // along with the two batch keys.
        Assert.Equal(["before", "level_stars_0", "total_stars"], ReadCopy());
    }

    /// <summary>
    /// Each call opens the same path anew and logs to the shared sink. The caller has to dispose
    /// the store before the file is damaged or opened again.
    /// </summary>
    private IKeyValueStore Open() => KeyValueStores.OpenFile(StorePath, new Log(logged));

    private List<string> ReadCopy()
    {
        // Opened read-only, so that looking at the copy cannot change it while the store is in
        // use.
        using var copy = StoreFile.OpenChecked(LastGood, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
        return FileKeys.In(copy);
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(StorePath, Garbage(seed: 1));
                break;
            case "truncated database":
                // Halving the length keeps the header at the start of the file, so it still looks
                // like a database but lacks pages it refers to.
                using (var file = File.OpenWrite(StorePath))
                    file.SetLength(file.Length / 2);
                break;
            case "overwritten page header":
                using (var file = File.OpenWrite(StorePath))
                {
                    // The last page is a b-tree leaf; a nonsense page type makes it unreadable.
                    file.Position = file.Length - PageSize;
                    // The page type is the first byte of the page, so 16 bytes are enough; the
                    // rest of the file stays valid and only a check of the pages finds the damage.
                    file.Write(Enumerable.Repeat((byte)0xEE, 16).ToArray());
                }
                break;
            case "zero length":
                File.WriteAllBytes(StorePath, []);
                break;
            case "a folder":
                File.Delete(StorePath);
                Directory.CreateDirectory(StorePath);
                // Gives the folder some content, so Snapshot can show that it was moved whole.
                File.WriteAllText(Path.Combine(StorePath, "inside"), "kept as found");
                break;
            default:
                // A mistyped case name fails here instead of leaving the file undamaged.
                throw new ArgumentException($"unknown damage {damage}", nameof(damage));
        }
    }

    /// <summary>Fills a store over many pages and closes it, so everything sits in the main file and its copy.</summary>
    private void WriteRealDatabase()
    {
        // Uses a Log without the capturing sink, so that logged holds only lines from the openings
        // under test.
        using (var store = KeyValueStores.OpenFile(StorePath, new Log()))
        {
            for (var i = 0; i < 300; i++)
                store.SetString($"k{i}", i == 150 ? "k150 value" : new string((char)('a' + (i % 26)), 200));
        }

        // A write-ahead log left after closing could still hold data, and damage to the main file
        // would then not reach all of it.
        Assert.False(File.Exists(StorePath + "-wal"));
        var length = new FileInfo(StorePath).Length;
        Assert.True(length >= 8 * PageSize, $"database has only {length} bytes");
        Assert.True(File.Exists(LastGood));
    }

    /// <summary>The bytes of a file, or the names and bytes of what a folder holds.</summary>
    private static List<string> Snapshot(string path) =>
        Directory.Exists(path)
            ? Directory.GetFiles(path).Order().Select(f => Path.GetFileName(f) + " " + Convert.ToBase64String(File.ReadAllBytes(f))).ToList()
            : [Convert.ToBase64String(File.ReadAllBytes(path))];

    /// <summary>
    /// Two pages of noise from a seeded generator: the same seed gives the same bytes on each call,
    /// while different seeds let a test tell the files apart.
    /// </summary>
    private static byte[] Garbage(int seed)
    {
        var bytes = new byte[2 * PageSize];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
