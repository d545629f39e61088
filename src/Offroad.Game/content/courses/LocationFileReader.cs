/*
 * Turns the text of a course file into a LocationFile and stops at the first fault. read parses
 * the text, wraps the root in a JsonFields and lets small readers pull out the fields of each
 * part; done then rejects any field of the root that is left over. Whether names and values make
 * sense together is left to CourseValidator, which finds line numbers through the names the
 * readers give to part, so the two must use the same wording.
 */
using System.Text.Json;

namespace Offroad.Game.Content;

/// <summary>Reads a location's course file; any missing, unknown or mistyped field is a <see cref="CourseFileException"/>.</summary>
public static class LocationFileReader
{
    public static LocationFile read(string file, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            throw new CourseFileException(file, (int)(error.LineNumber ?? -1) + 1, "file", "(text)", "is not valid JSON: " + error.Message);
        }

        // The JSON elements are usable only until the document is disposed, so the values are read
        // out into records before this block ends.
        using (document)
        {
            var lines = SourceLines.of(json);
            var root = new JsonFields(document.RootElement, file, "location", "", lines);
            var location = new LocationFile(
                file,
                root.text("location"),
                root.integer("seed"),
                root.child("terrain", t => new TerrainSpec(t.text("shape"), t.number("height"), t.number("scale"))),
                root.optionalNumber("waterLevel"),
                root.child("look", readLook),
                root.child("props", p => new PropsSpec(p.text("trees"), p.integer("treeCount"), p.integer("rockCount"))),
                root.objects("tracks", readTrack),
                root.objects("jumps", readJump, optional: true),
                root.objects("networks", readNetwork, optional: true),
                root.objects("ramps", r => new RampSpec(r.point("at"), r.number("heading"), r.number("width"), r.number("length"), r.number("height")), optional: true),
                root.objects("blocks", b => new BlockSpec(b.point("at"), b.number("heading"), b.vector("size")), optional: true),
                root.child("free", readPlace),
                root.objects("starts", readPlace, optional: true),
                root.child("view", v => new ViewSpec(v.vector("from"), v.vector("to"))),
                root.objects("missions", readMission)) { lines = lines };
            // Must come after the last field is read, or fields still waiting to be read would be
            // reported as unknown.
            root.done();
            return location;
        }
    }

    /// <summary>
    /// The values are passed by position and neighbours share a type, so two swapped colours would
    /// still compile; the order must follow LookSpec.
    /// </summary>
    private static LookSpec readLook(JsonFields l) => new(
        l.colour("sky"), l.colour("fog"), l.number("fogStart"), l.number("fogEnd"), l.colour("sun"), l.colour("ambient"),
        l.colour("groundLow"), l.colour("groundHigh"), l.colour("rock"), l.colour("track"), l.number("lowHeight"), l.number("highHeight"));

    private static TrackSpec readTrack(JsonFields t)
    {
        // The name is read before anything else so that later faults say "track" and the name
        // instead of "location tracks[2]". A missing bank becomes 0, and missing fords or bridges
        // become empty lists.
        var name = t.text("name");
        t.part = "track " + name;
        return new TrackSpec(name, t.number("width"), t.optionalNumber("bank") ?? 0, t.points("points"), t.spans("fords"), t.spans("bridges"));
    }

    private static JumpSpec readJump(JsonFields j)
    {
        var name = j.text("name");
        j.part = "jump " + name;
        return new JumpSpec(name, j.point("at"), j.number("heading"), j.number("runUp"), j.number("rampLength"), j.number("rampHeight"),
            j.number("gap"), j.text("gapKind"), j.text("landing"), j.number("landingLength"), j.number("overrun"));
    }

    private static NetworkSpec readNetwork(JsonFields n)
    {
        var name = n.text("name");
        n.part = "network " + name;
        return new NetworkSpec(name, n.objects("positions", p =>
        {
            var position = p.text("name");
            p.part = $"network {name} position {position}";
            return new BornSpec(position, p.point("at"), p.textList("near"));
        }));
    }

    private static PlaceSpec readPlace(JsonFields p) => new(p.point("at"), p.number("heading"));

    /// <summary>The kind of mission follows from the field that names what it runs on: a track, a jump or a network.</summary>
    private static MissionSpec readMission(JsonFields m)
    {
        var vehicle = m.text("vehicle");
        var level = m.integer("level");
        m.part = $"mission {vehicle} {level}";
        // The first match decides. A mission with both "track" and "jump" becomes a track mission,
        // and the unread "jump" is then refused by done as unknown. Missing gates give an empty
        // list, which CourseValidator takes as a race.
        if (m.has("track"))
            return new TrackMission(vehicle, level, m.text("track"), m.number("from"), m.number("to"), m.has("gates") ? m.numberList("gates") : []);
        if (m.has("jump"))
            return new JumpMission(vehicle, level, m.text("jump"));
        if (m.has("network"))
            return new HuntMission(vehicle, level, m.text("network"), m.child("start", readPlace), m.textList("first"));
        throw m.fault("track", "is missing (a mission runs on a \"track\", a \"jump\" or a \"network\")");
    }
}
