namespace Offroad.Engine;

/// <summary>
/// Lines at or above a level go to the console: info to standard output, warnings and errors to standard error.
/// <see cref="StandardError"/> sends every line to standard error, for runs whose standard output is machine-readable.
/// </summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    private bool allToStandardError;

    public static ConsoleLogSink StandardError(LogLevel minimum) => new(minimum) { allToStandardError = true };

    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
            return;
        var writer = level == LogLevel.Info && !allToStandardError ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
    }
}
