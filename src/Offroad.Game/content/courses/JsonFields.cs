/*
 * Wraps one JSON object so that reading it also checks it. The typed readers go through take,
 * which requires the field to be present and of the right kind and notes it as taken; done then
 * refuses whatever was not taken. objects and child wrap nested values in a JsonFields of their
 * own, with a longer part and path, and call done on it, so code that creates a JsonFields
 * directly must call done itself. Failures are exceptions built by fault, and reading ends at the
 * first one.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Offroad.Engine;

namespace Offroad.Game.Content;

/// <summary>
/// Reads one JSON object field by field and remembers which fields it took, so that a field nobody
/// asked for is reported as unknown rather than silently ignored (a misspelt field would otherwise
/// fall back to a default and build a different course).
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement element;
    private readonly HashSet<string> taken = [];
    private readonly string path;
    private readonly SourceLines lines;

    /// <param name="path">Where the object lies in the file ("/missions/3"), to name the line of a fault.</param>
    public JsonFields(JsonElement element, string file, string part, string path, SourceLines lines)
    {
        this.file = file;
        this.path = path;
        this.lines = lines;
        // Set after path and lines, because the setter registers the name with lines under path;
        // the kind check below then has all it needs to build its fault.
        this.part = part;
        if (element.ValueKind != JsonValueKind.Object)
            throw fault("(object)", "is not a JSON object");
        this.element = element;
    }

    public string file { get; }

    /// <summary>What the object is called in messages; a named part remembers where it was read, for later checks.</summary>
    public string part
    {
        get;
        set
        {
            field = value;
            lines.name(value, path);
        }
    }

    /// <summary>
    /// Only looks: the field is not marked as taken, so one that is tested but never read still
    /// fails in done. A field written as null counts as present.
    /// </summary>
    public bool has(string name) => element.TryGetProperty(name, out _);

    public string text(string name) => take(name, JsonValueKind.String).GetString()!;

    public float number(string name) => take(name, JsonValueKind.Number).GetSingle();

    public int integer(string name)
    {
        var value = take(name, JsonValueKind.Number);
        // Both 2.5 and 3000000000 fail here: the first has a fraction, the second does not fit in
        // 32 bits.
        return value.TryGetInt32(out var whole) ? whole : throw fault(name, "is not a whole number");
    }

    public float? optionalNumber(string name) => has(name) ? number(name) : null;

    public Vector2 point(string name) => pointOf(take(name, JsonValueKind.Array), name);

    public Vector3 vector(string name)
    {
        var values = numbers(take(name, JsonValueKind.Array), name, 3);
        return new Vector3(values[0], values[1], values[2]);
    }

    public Color colour(string name)
    {
        var values = numbers(take(name, JsonValueKind.Array), name, 3);
        return new Color(values[0], values[1], values[2]);
    }

    /// <summary>
    /// The points are copied into an array at once. A lazy sequence would raise its faults later
    /// and could read the JSON after its document had been disposed.
    /// </summary>
    public IReadOnlyList<Vector2> points(string name) =>
        take(name, JsonValueKind.Array).EnumerateArray().Select(p => pointOf(p, name)).ToArray();

    public IReadOnlyList<float> numberList(string name) =>
        take(name, JsonValueKind.Array).EnumerateArray()
            .Select(v => v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw fault(name, "holds something that is not a number"))
            .ToArray();

    public IReadOnlyList<string> textList(string name) =>
        take(name, JsonValueKind.Array).EnumerateArray()
            .Select(v => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw fault(name, "holds something that is not a text"))
            .ToArray();

    public IReadOnlyList<Span> spans(string name)
    {
        // An absent field means no ranges. The ends of a range may be equal, so [40, 40] is
        // accepted and [60, 40] is a fault.
        if (!has(name))
            return [];
        return take(name, JsonValueKind.Array).EnumerateArray().Select(s =>
        {
            var pair = numbers(s, name, 2);
            return pair[0] <= pair[1] ? new Span(pair[0], pair[1]) : throw fault(name, "has a range that ends before it starts");
        }).ToArray();
    }

    /// <summary>The objects of an array field, each read by the given reader, which must read every one of its fields.</summary>
    public IReadOnlyList<T> objects<T>(string name, Func<JsonFields, T> read, bool optional = false)
    {
        if (optional && !has(name))
            return [];
        var list = new List<T>();
        var index = 0;
        foreach (var item in take(name, JsonValueKind.Array).EnumerateArray())
        {
            // For the fourth mission, part becomes "location missions[3]" and path "/missions/3";
            // the reader may then give part a better name, while path keeps leading to the right
            // line.
            var fields = new JsonFields(item, file, $"{part} {name}[{index}]", $"{path}/{name}/{index}", lines);
            index++;
            list.Add(read(fields));
            fields.done();
        }

        return list;
    }

    public T child<T>(string name, Func<JsonFields, T> read)
    {
        // take has already required an object here, so the constructor's own check matters for the
        // root and for array items.
        var fields = new JsonFields(take(name, JsonValueKind.Object), file, $"{part} {name}", $"{path}/{name}", lines);
        var value = read(fields);
        fields.done();
        return value;
    }

    /// <summary>Fails on the first field that was never read.</summary>
    public void done()
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!taken.Contains(property.Name))
                throw fault(property.Name, "is unknown");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it be used in throw expressions.
    /// </summary>
    public CourseFileException fault(string name, string problem) => new(file, lines.at(path + "/" + name), part, name, problem);

    private JsonElement take(string name, JsonValueKind kind)
    {
        if (!element.TryGetProperty(name, out var value))
            throw fault(name, "is missing");
        if (value.ValueKind != kind)
            throw fault(name, $"should be {article(kind)} but is {article(value.ValueKind)}");
        taken.Add(name);
        return value;
    }

    private Vector2 pointOf(JsonElement value, string name)
    {
        var pair = numbers(value, name, 2);
        return new Vector2(pair[0], pair[1]);
    }

    /// <summary>
    /// The count must match exactly, and the fault names the whole field, not the element that
    /// caused it.
    /// </summary>
    private float[] numbers(JsonElement value, string name, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw fault(name, $"should hold {count.ToString(CultureInfo.InvariantCulture)} numbers");
        return value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
    }

    private static string article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
