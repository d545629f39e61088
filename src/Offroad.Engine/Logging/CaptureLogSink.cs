/*
 * Collects lines of every level in one growing list, in arrival order; the views and the search
 * read that same list.
 */
namespace Offroad.Engine;

/// <summary>Keeps every line in memory, for tests and the on-screen log.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    /// <summary>
    /// Evaluated lazily, so each enumeration sees the lines held then, and a Write during a foreach
    /// makes it throw.
    /// </summary>
    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string fragment) => lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}
