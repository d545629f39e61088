using System.Diagnostics;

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
        using (var child = StartChild(path, Count))
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                await WaitForLine(child, $"written {Count - 1}", timeout.Token);
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }
        }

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

    private static Process StartChild(string path, int count)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Offroad.StoreChild.dll"));
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the store child");
    }

    private static async Task WaitForLine(Process child, string wanted, CancellationToken cancel)
    {
        while (await child.StandardOutput.ReadLineAsync(cancel) is { } line)
        {
            if (line == wanted)
                return;
        }
        await child.WaitForExitAsync(cancel);
        throw new InvalidOperationException($"the store child ended (exit code {child.ExitCode}) before printing \"{wanted}\"");
    }
}
