/*
 * Ranks severities in ascending order, which ConsoleLogSink's minimum check relies on.
 */
namespace Offroad.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
