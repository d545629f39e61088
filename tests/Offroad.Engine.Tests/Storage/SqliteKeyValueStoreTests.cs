/*
 * Checks the key-value store that KeyValueStores.OpenFile returns: values keep their kind, an
 * overwrite replaces value and kind, and a store without a usable file still works for the run. To
 * prove that something was saved, a test disposes its store and opens another on the same path, so
 * the second answer has to come from the file. The log sink is shared by the stores a test opens,
 * so its checks cover them together.
 */
namespace Offroad.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CaptureLogSink logged = new();

    private string StorePath => folder.File(DataFolder.StoreFileName);

    // Keys and values chosen to break a store that converts kinds, folds case or builds SQL from text.
    private static readonly Dictionary<string, object> Samples = new()
    {
        ["zero"] = 0,
        ["negative"] = -1,
        ["smallest"] = int.MinValue,
        ["largest"] = int.MaxValue,
        ["empty string"] = "",
        ["digits as text"] = "42",
        ["unicode"] = "Zoë fährt 🚙 über den Pass",
        ["quote"] = "it's'); DROP TABLE entries; --",
        ["'; DELETE FROM entries; --"] = "key with SQL in it",
        [""] = "empty key",
        ["Case"] = 1,
        ["case"] = "lower",
        ["long"] = new string('x', 100_000),
    };

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesComeBackWithTheirKindInTheStoreAndAfterReopening()
    {
        // Each pair has one side filled: 0 becomes (0, null) and "42" becomes (null, "42"). A
        // value that came back as the other kind, or as both, would break the comparison.
        var expected = Samples.ToDictionary(s => s.Key, s => s.Value is int i ? ((int?)i, (string?)null) : (null, (string)s.Value));
        using (var store = Open())
        {
            foreach (var (key, value) in Samples)
                Write(store, key, value);
            Assert.Equal(expected, ReadBack(store));
        }

        using var reopened = Open();
        Assert.Equal(expected, ReadBack(reopened));
        Assert.Empty(logged.Lines);
    }

    [Fact]
    public void AbsentKeyHasNoValueOfEitherKind()
    {
        using var store = Open();
        // One saved key keeps the store from being empty, so a lookup that ignored the key would
        // find the 1 and fail the checks.
        store.SetInt("present", 1);

        Assert.False(store.HasKey("absent"));
        Assert.Null(store.GetInt("absent"));
        Assert.Null(store.GetString("absent"));
    }

    [Fact]
    public void OverwriteReplacesValueAndKindDurably()
    {
        using (var store = Open())
        {
            store.SetInt("int then int", 1);
            store.SetInt("int then int", 2);
            store.SetString("string then int", "one");
            store.SetInt("string then int", 3);
            store.SetInt("int then string", 4);
            store.SetString("int then string", "four");
        }

        using var reopened = Open();
        // The null side matters as much as the value: it shows that the earlier entry of the other
        // kind is not left beside the new one.
        Assert.Equal((2, null), Read(reopened, "int then int"));
        Assert.Equal((3, null), Read(reopened, "string then int"));
        Assert.Equal((null, "four"), Read(reopened, "int then string"));
    }

    [Fact]
    public void StoreInAFolderThatCannotBeCreatedKeepsValuesForTheRunWithOneError()
    {
        var notAFolder = folder.File("not-a-folder");
        File.WriteAllText(notAFolder, "a plain file");
        var path = Path.Combine(notAFolder, DataFolder.StoreFileName);

        using var store = KeyValueStores.OpenFile(path, new Log(logged));

        Assert.Equal(StoreNotice.CannotSave, store.TakeNotice());
        store.SetInt("still plays", 5);
        Assert.Equal(5, store.GetInt("still plays"));
        // The failed opening and the write after it share a single error, so a game that saves
        // often does not fill the log.
        Assert.Contains(path, Assert.Single(logged.Errors));
        // TakeNotice hands a notice over once. CannotSave was taken above, and the later write,
        // which cannot be saved either, does not raise it again.
        Assert.Equal(StoreNotice.None, store.TakeNotice());
    }

    private IKeyValueStore Open() => KeyValueStores.OpenFile(StorePath, new Log(logged));

    private static void Write(IKeyValueStore store, string key, object value)
    {
        if (value is int number)
            store.SetInt(key, number);
        else
            store.SetString(key, (string)value);
    }

    private static Dictionary<string, (int?, string?)> ReadBack(IKeyValueStore store) =>
        Samples.Keys.Where(store.HasKey).ToDictionary(key => key, key => Read(store, key));

    /// <summary>
    /// Asks for both kinds whatever was stored; the getter of the other kind is expected to give
    /// null.
    /// </summary>
    private static (int?, string?) Read(IKeyValueStore store, string key) => (store.GetInt(key), store.GetString(key));
}
