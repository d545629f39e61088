namespace Offroad.Engine;

/// <summary>The engine log: every line goes to each attached sink.</summary>
public sealed class Log : IDisposable
{
    private readonly List<ILogSink> sinks = [];

    public Log(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Closes the sinks that hold a file.</summary>
    public void Dispose()
    {
        foreach (var sink in sinks.OfType<IDisposable>())
            sink.Dispose();
        sinks.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var sink in sinks)
            sink.Write(level, message);
    }
}
