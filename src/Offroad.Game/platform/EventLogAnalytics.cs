using System.Text.Json;
using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>
/// The game's analytics service: one JSON line per event, with the wall-clock time and the name,
/// appended to the event log in the data folder and flushed at once.
/// </summary>
public sealed class EventLogAnalytics(string path, TimeProvider clock) : IAnalytics
{
    public const string FileName = "events.jsonl";

    public string path { get; } = path;

    public void logEvent(string name)
    {
        var line = JsonSerializer.Serialize(new EventLine(clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture), name), EventLineContext.Default.EventLine);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream);
            writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Runtime.Current.Log.Error($"analytics event \"{name}\" not written to {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Runtime.Current.Log.Error($"analytics event \"{name}\" not written to {path}: {e.Message}");
        }
    }
}

public sealed record EventLine(string time, string name);

[System.Text.Json.Serialization.JsonSerializable(typeof(EventLine))]
internal sealed partial class EventLineContext : System.Text.Json.Serialization.JsonSerializerContext;
