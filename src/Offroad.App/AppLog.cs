using System.CommandLine;
using Offroad.Engine;
using Offroad.Game;

namespace Offroad.App;

/// <summary>
/// The log every window or network verb sets up the same way: offroad.log in the data folder, the libraries'
/// messages routed into it, and standard error for what a person at the console should see.
/// Standard output is left to the verbs' JSON lines.
/// </summary>
internal static class AppLog
{
    public static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Copy every log line to standard error, raylib's, the network library's and the sound system's too",
    };

    /// <summary>Adds --data-dir and --verbose to a verb that keeps its log in the data folder.</summary>
    public static void Offer(Command verb)
    {
        verb.Options.Add(CommandLine.DataDir);
        verb.Options.Add(Verbose);
    }

    /// <summary>Standard error: every line with --verbose, else from <paramref name="quietMinimum"/> up.</summary>
    public static ConsoleLogSink StandardError(bool verbose, LogLevel quietMinimum) =>
        ConsoleLogSink.StandardError(verbose ? LogLevel.Info : quietMinimum);

    /// <summary>The log of a verb that keeps no progress: the file in the data folder, and errors (or everything, with --verbose) on standard error.</summary>
    public static Log Open(ParseResult result)
    {
        var log = new Log(StandardError(result.GetValue(Verbose), LogLevel.Error));
        var folder = DataFolder.Resolve(result.GetValue(CommandLine.DataDir), Environment.GetEnvironmentVariable, log);
        FileLogSink.TryAttach(log, Path.Combine(folder, GameStartup.LogFileName));
        LibraryLogs.RouteTo(log);
        return log;
    }
}
