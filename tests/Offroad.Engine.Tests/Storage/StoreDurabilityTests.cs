/*
 * Has a child process write 200 keys, kills it as soon as it reports the last one, and then opens
 * the same file to check each value.
 */
namespace Offroad.Engine.Tests.Storage;

public sealed class StoreDurabilityTests : IDisposable
{
    private const int Count = 200;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task WritesSurviveTheWriterBeingKilledRightAfterThem()
    {
        var path = folder.File(DataFolder.StoreFileName);
        // ReadUntil returns at "written 199", and leaving the block kills the child and waits for
        // its exit, so the store below opens only after the writer is gone.
        await using (var child = StoreChildProcess.Start(path, Count.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            await child.ReadUntil(line => line == $"written {Count - 1}");

        var logged = new CaptureLogSink();
        using var store = KeyValueStores.OpenFile(path, new Log(logged));
        Assert.Empty(logged.Lines);
        for (var i = 0; i < Count; i++)
        {
            // Same rule as the child: even keys hold integers, odd keys strings.
            if (i % 2 == 0)
                Assert.Equal(i, store.GetInt($"k{i}"));
            else
                Assert.Equal($"value {i}", store.GetString($"k{i}"));
        }
    }
}
