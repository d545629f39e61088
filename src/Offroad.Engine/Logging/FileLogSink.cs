using System.Globalization;

namespace Offroad.Engine;

/// <summary>
/// Appends every line to a file as "UTC time LEVEL message", flushed at once so a crash keeps the lines before it.
/// At the size cap the file becomes NAME.1 (the older NAME.1 is dropped) and a fresh file starts, so the log never fills a disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private readonly string path;
    private readonly long maxBytes;
    private readonly TimeProvider clock;
    // The network library logs from its own thread.
    private readonly Lock gate = new();
    private StreamWriter writer;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        this.clock = clock ?? TimeProvider.System;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = OpenAppending();
    }

    /// <summary>The older generation, kept after one rotation.</summary>
    public static string RotatedPath(string path) => path + ".1";

    /// <summary>Adds a file sink to the log; a file that cannot be opened is said in the log, and the run goes on without it.</summary>
    public static void TryAttach(Log log, string path)
    {
        try
        {
            log.AddSink(new FileLogSink(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file at {path} ({e.Message})");
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer.BaseStream.Length >= maxBytes)
                Rotate();
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.GetUtcNow().UtcDateTime:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {Name(level)} {message}"));
        }
    }

    public void Dispose()
    {
        lock (gate)
            writer.Dispose();
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    private StreamWriter OpenAppending() =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };

    private void Rotate()
    {
        writer.Dispose();
        try
        {
            File.Move(path, RotatedPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another game on the folder may have rotated it first; appending to whatever is there loses nothing.
        }

        writer = OpenAppending();
    }
}
