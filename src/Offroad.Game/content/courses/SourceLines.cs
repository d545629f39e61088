using System.Text;
using System.Text.Json;

namespace Offroad.Game.Content;

/// <summary>
/// Where each value of a course file starts, by its path ("/missions/3/to"), and which object each
/// part of the file ("mission Hummer H2 3") was read from: so that a problem found after reading
/// still names the line to fix.
/// </summary>
public sealed class SourceLines
{
    public static readonly SourceLines None = new();

    private readonly Dictionary<string, int> lines = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> parts = new(StringComparer.Ordinal);

    private SourceLines()
    {
    }

    /// <summary>Maps a file that has already parsed as JSON.</summary>
    public static SourceLines of(string json)
    {
        var map = new SourceLines();
        var bytes = Encoding.UTF8.GetBytes(json);
        var lineStarts = new List<long> { 0 };
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == '\n')
                lineStarts.Add(i + 1);
        }

        int lineAt(long offset)
        {
            var found = lineStarts.BinarySearch(offset);
            return (found >= 0 ? found : ~found - 1) + 1;
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        // Each open container: its path and, for a list, the index its next value takes.
        var open = new Stack<(string Path, int Next)>();
        string? property = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                property = open.Peek().Path + "/" + reader.GetString();
                map.lines[property] = lineAt(reader.TokenStartIndex);
                continue;
            }

            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                open.Pop();
                continue;
            }

            var path = property ?? "";
            if (property == null && open.TryPop(out var list))
            {
                path = list.Path + "/" + list.Next;
                open.Push((list.Path, list.Next + 1));
                map.lines[path] = lineAt(reader.TokenStartIndex);
            }

            property = null;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                map.lines.TryAdd(path, lineAt(reader.TokenStartIndex));
                open.Push((path, 0));
            }
        }

        return map;
    }

    /// <summary>Notes that the part of the file by this name was read from the object at this path.</summary>
    public void name(string part, string path)
    {
        if (this != None)
            parts.TryAdd(part, path);
    }

    /// <summary>The line of the value at the path, else of the nearest object around it; 0 when unknown.</summary>
    public int at(string path)
    {
        for (var p = path; ; p = p[..p.LastIndexOf('/')])
        {
            if (lines.TryGetValue(p, out var line))
                return line;
            if (p.Length == 0)
                return 0;
        }
    }

    /// <summary>The line of a field of a named part, else of the part itself; 0 when the part was never read.</summary>
    public int at(string part, string field) => parts.TryGetValue(part, out var path) ? at(path + "/" + field) : 0;
}
