/*
 * Receives each line Log writes, whatever its level; filtering is the sink's choice.
 */
namespace Offroad.Engine;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
