namespace Offroad.Engine.Tests.Storage;

public sealed class DamagedStoreFileTests : IDisposable
{
    private const int PageSize = 4096;

    private readonly TempFolder folder = new();
    private readonly CaptureLogSink logged = new();

    private string StorePath => folder.File(DataFolder.StoreFileName);

    // Each damage with a fragment of the reason the log line must give.
    public static TheoryData<string, string> Damages => new()
    {
        { "garbage bytes", "not a database" },
        { "truncated database", "malformed" },
        { "overwritten page header", "integrity check failed" },
    };

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsMovedAsideUntouchedAndAnEmptyStoreTakesItsPlace(string damage, string reason)
    {
        Damage(damage);
        var damagedBytes = File.ReadAllBytes(StorePath);

        using (var store = Open())
        {
            Assert.False(store.HasKey("k0"));
            store.SetInt("after recovery", 7);
        }

        var aside = StorePath + ".damaged-1";
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        var error = Assert.Single(logged.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(aside, error.Message);
        Assert.Contains(StorePath, error.Message.Replace(aside, "", StringComparison.Ordinal));
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("after recovery"));
        Assert.Single(logged.Lines);
    }

    [Fact]
    public void CompanionFilesMoveWithTheDamagedFile()
    {
        File.WriteAllBytes(StorePath, Garbage(seed: 1));
        var wal = Garbage(seed: 2);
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
        Open().Dispose();
        File.WriteAllBytes(StorePath, second);
        Open().Dispose();

        Assert.Equal(first, File.ReadAllBytes(StorePath + ".damaged-1"));
        Assert.Equal(second, File.ReadAllBytes(StorePath + ".damaged-2"));
        Assert.Collection(
            logged.Errors,
            e => Assert.Contains(".damaged-1", e),
            e => Assert.Contains(".damaged-2", e));
    }

    private IKeyValueStore Open() => KeyValueStores.OpenFile(StorePath, new Log(logged));

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(StorePath, Garbage(seed: 1));
                break;
            case "truncated database":
                var length = WriteRealDatabase();
                using (var file = File.OpenWrite(StorePath))
                    file.SetLength(length / 2);
                break;
            case "overwritten page header":
                WriteRealDatabase();
                using (var file = File.OpenWrite(StorePath))
                {
                    // The last page is a b-tree leaf; a nonsense page type makes it unreadable.
                    file.Position = file.Length - PageSize;
                    file.Write(Enumerable.Repeat((byte)0xEE, 16).ToArray());
                }
                break;
            default:
                throw new ArgumentException($"unknown damage {damage}", nameof(damage));
        }
    }

    /// <summary>Fills a store over many pages and closes it, so everything sits in the main file.</summary>
    private long WriteRealDatabase()
    {
        using (var store = KeyValueStores.OpenFile(StorePath, new Log()))
        {
            for (var i = 0; i < 300; i++)
                store.SetString($"k{i}", new string((char)('a' + (i % 26)), 200));
        }

        Assert.False(File.Exists(StorePath + "-wal"));
        var length = new FileInfo(StorePath).Length;
        Assert.True(length >= 8 * PageSize, $"database has only {length} bytes");
        return length;
    }

    private static byte[] Garbage(int seed)
    {
        var bytes = new byte[2 * PageSize];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
