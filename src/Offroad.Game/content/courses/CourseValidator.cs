/*
 * Makes two separate sets of checks. fileProblems needs only a parsed LocationFile: it hands one
 * local fault function to the track, jump, network and mission checks, which add to a shared list,
 * so a single run reports problems from all of them. groundProblems works on the live scene, so
 * the location's objects must exist before it is called; it compares each mission's markers with
 * the layout's surface, slope and water, then asks which goals can be driven to. Both return a
 * list that is empty when nothing was found and leave the consequence to the caller.
 */
using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;

namespace Offroad.Game.Content;

/// <summary>
/// Checks a location's course file against the level catalogue and itself (every mission of the
/// location present and of its game type, every name it uses defined), and a built location against
/// its ground (markers standing on the surface, every goal reachable by driving from its start).
/// </summary>
public static class CourseValidator
{
    /// <summary>Steepest ground a vehicle can climb, as rise over run (about 29°).</summary>
    public const float ClimbableGradient = 0.55f;

    /// <summary>Steepest ground a marker may stand on.</summary>
    public const float MarkerGradient = 0.35f;

    /// <summary>Deepest water a vehicle can wade through without drowning.</summary>
    public const float WadeableDepth = 0.6f;

    /// <summary>How far from the surface a marker's foot may be before it counts as buried or floating.</summary>
    public const float StandingTolerance = 0.3f;

    private const float EdgeMargin = 90f;

    /// <summary>A jump's landing must leave room for a car that touches down and rolls on to the finish.</summary>
    private const float MinLandingLength = 15f;

    /// <summary>
    /// The part names passed to fault must match, letter for letter, the names JsonFields
    /// registered while reading ("location terrain", "track " plus its name, "mission " plus its
    /// label), because the line number is looked up by part and field.
    /// </summary>
    public static IReadOnlyList<CourseFileException> fileProblems(LocationFile file, string expectedLocation)
    {
        var problems = new List<CourseFileException>();
        void fault(string part, string field, string problem) => problems.Add(new CourseFileException(file.file, file.lines.at(part, field), part, field, problem));

        if (file.location != expectedLocation)
            fault("location", "location", $"is \"{file.location}\" but the file is for \"{expectedLocation}\"");
        if (!NaturalGround.Shapes.Contains(file.terrain.shape))
            fault("location terrain", "shape", $"is \"{file.terrain.shape}\", not one of {string.Join(", ", NaturalGround.Shapes)}");
        if (!Props.TreeKinds.Contains(file.props.trees))
            fault("location props", "trees", $"is \"{file.props.trees}\", not one of {string.Join(", ", Props.TreeKinds)}");
        checkTracks(file, fault);
        checkJumps(file, fault);
        checkNetworks(file, fault);
        checkMissions(file, fault);
        return problems;
    }

    private static void checkTracks(LocationFile file, Action<string, string, string> fault)
    {
        foreach (var track in file.tracks)
        {
            var part = "track " + track.name;
            if (file.tracks.Count(t => t.name == track.name) > 1)
                fault(part, "name", "is used by more than one track");
            if (track.points.Count < 2)
                fault(part, "points", "needs at least two points");
            if (track.width <= 0)
                fault(part, "width", "must be more than 0");
            if (track.points.Any(p => !GroundMap.inside(p, EdgeMargin)))
                fault(part, "points", "runs too near the edge of the ground");
            // Fords and bridges are measured against the track's length, which needs a line of at
            // least two points; the shortage itself has been reported above.
            if (track.points.Count < 2)
                continue;
            var length = new Track(track.name, track.width, track.points).length;
            foreach (var (field, spans) in new[] { ("fords", track.fords), ("bridges", track.bridges) })
            {
                // JsonFields.spans has already refused ranges that end before they start, so
                // testing from against 0 and to against the length covers the whole range. On a
                // 500 m track, 480 to 510 is a fault and 480 to 500 is not.
                if (spans.Any(s => s.from < 0 || s.to > length))
                    fault(part, field, $"reaches past the track's {length.ToString("0", CultureInfo.InvariantCulture)} m");
                if (spans.Count > 0 && file.waterLevel == null)
                    fault(part, field, "crosses water on a location without water");
            }
        }
    }

    private static void checkJumps(LocationFile file, Action<string, string, string> fault)
    {
        foreach (var jump in file.jumps)
        {
            var part = "jump " + jump.name;
            if (jump.gapKind is not ("water" or "drop"))
                fault(part, "gapKind", $"is \"{jump.gapKind}\", not \"water\" or \"drop\"");
            if (jump.landing is not ("ground" or "bridge"))
                fault(part, "landing", $"is \"{jump.landing}\", not \"ground\" or \"bridge\"");
            if (jump.landing == "bridge" && jump.gapKind != "water")
                fault(part, "landing", "is a bridge over a gap that holds no water");
            // Four sizes share one fault. It is filed under runUp when the run-up is below 30,
            // otherwise under gap, whichever of the other three sizes caused it.
            if (jump.rampHeight <= 0 || jump.rampLength <= 0 || jump.gap <= 0 || jump.runUp < 30)
                fault(part, jump.runUp < 30 ? "runUp" : "gap", "is too small for a jump");
            if (jump.landingLength < MinLandingLength)
                fault(part, "landingLength", $"is under {MinLandingLength} m, too short to land on");
            if (jump.overrun < 0)
                fault(part, "overrun", "is negative");
            var layout = new JumpLayout(jump);
            // layout.at takes a distance along the jump, so minus runUp is where the run-up
            // begins, and bankStart plus FarBankLength is the far end of the bank beyond the gap.
            if (!GroundMap.inside(layout.at(-jump.runUp), EdgeMargin) || !GroundMap.inside(layout.at(layout.bankStart + JumpLayout.FarBankLength), EdgeMargin))
                fault(part, "at", "puts the jump too near the edge of the ground");
        }
    }

    private static void checkNetworks(LocationFile file, Action<string, string, string> fault)
    {
        foreach (var network in file.networks)
        {
            var names = network.positions.Select(p => p.name).ToHashSet();
            foreach (var position in network.positions)
            {
                var part = $"network {network.name} position {position.name}";
                if (network.positions.Count(p => p.name == position.name) > 1)
                    fault(part, "name", "is used by more than one position");
                if (position.near.Count == 0)
                    fault(part, "near", "names no neighbour, so the hunt would stop here");
                // Links are checked in one direction: a position may name a neighbour that does
                // not name it back. Pointing to itself and pointing to an unknown name are told
                // apart in the message.
                foreach (var near in position.near.Where(n => !names.Contains(n) || n == position.name))
                    fault(part, "near", near == position.name ? "names the position itself" : $"names \"{near}\", which is not a position of the network");
                if (!GroundMap.inside(position.at, EdgeMargin))
                    fault(part, "at", "is too near the edge of the ground");
            }
        }
    }

    private static void checkMissions(LocationFile file, Action<string, string, string> fault)
    {
        var catalogue = LevelCatalogue.build().ToDictionary(g => g.vehicle, g => g.levels);
        foreach (var mission in file.missions)
        {
            var part = "mission " + mission.label;
            if (!catalogue.TryGetValue(mission.vehicle, out var levels))
            {
                fault(part, "vehicle", $"names \"{mission.vehicle}\", which is not a vehicle of the game");
                continue;
            }

            // The vehicle and this range must both hold before the level can be looked up by
            // index, so a failure of either skips the remaining checks of the mission.
            if (mission.level is < 0 or > 5)
            {
                fault(part, "level", "must be a mission index from 0 to 5");
                continue;
            }

            if (file.missions.Count(m => m.vehicle == mission.vehicle && m.level == mission.level) > 1)
                fault(part, "level", "is given more than once");
            var level = levels[mission.level];
            if (level.scene != file.location)
                fault(part, "level", $"is \"{level.name}\", which plays in \"{level.scene}\"");
            checkMission(file, mission, level, part, fault);
        }

        // The loop above can judge only missions that are in the file, so this one starts from the
        // catalogue and looks for levels set here that no mission covers. Levels of type "free"
        // need none.
        foreach (var (vehicle, levels) in catalogue)
        {
            foreach (var level in levels.Where(l => l.scene == file.location && l.gameType != "free"))
            {
                if (!file.missions.Any(m => m.vehicle == vehicle && m.level == level.id))
                    fault($"mission {vehicle} {level.id}", "(mission)", $"is missing: \"{level.name}\" plays here");
            }
        }
    }

    private static void checkMission(LocationFile file, MissionSpec mission, Level level, string part, Action<string, string, string> fault)
    {
        // The order of the arms matters: a track mission with gates is caught first, so the second
        // TrackMission arm means one without gates. No arm gives "free", so a mission for a free
        // level ends in a fault.
        var kind = mission switch
        {
            TrackMission { gates.Count: > 0 } => "offroad",
            TrackMission => "racing",
            JumpMission => "jump",
            _ => "checkpoints",
        };
        if (kind != level.gameType)
            fault(part, mission is TrackMission ? "gates" : mission is JumpMission ? "jump" : "network", $"makes a {kind} course but \"{level.name}\" is {level.gameType}");
        switch (mission)
        {
            case TrackMission track:
                var spec = file.tracks.FirstOrDefault(t => t.name == track.track);
                if (spec == null || spec.points.Count < 2)
                {
                    fault(part, "track", $"names \"{track.track}\", which is not a track of the location");
                    return;
                }

                var length = new Track(spec.name, spec.width, spec.points).length;
                var outside = new[] { track.from, track.to }.Where(d => d < 0 || d > length).ToList();
                // from may be larger than to, which runs the track backwards, so the distance
                // between them is what counts. On an 800 m track, from 700 to 900 blames "to";
                // from 50 to 120 is just 70 m long and blames "from".
                if (outside.Count > 0 || MathF.Abs(track.to - track.from) < 100)
                    fault(part, outside.Contains(track.to) ? "to" : "from", $"must run at least 100 m within the track's {length.ToString("0", CultureInfo.InvariantCulture)} m");
                // Either way along the track, the gates come one after another between start and finish.
                var way = MathF.Sign(track.to - track.from);
                // Turns gate distances into metres travelled from the start, whichever the
                // direction. From 500 to 100 with gates 400 and 250, way is -1 and along becomes
                // 100 and 250, both between 0 and 400 and rising; gates 250 and 400 would give 250
                // and 100 and fail.
                var along = track.gates.Select(g => (g - track.from) * way).ToList();
                if (along.Any(a => a <= 0 || a >= MathF.Abs(track.to - track.from)) || along.Zip(along.Skip(1)).Any(p => p.Second <= p.First))
                    fault(part, "gates", "must lie in order between from and to");
                break;
            // The guard makes this case match only when the jump is unknown; a known jump matches
            // no case and needs nothing more, its sizes being tested in checkJumps.
            case JumpMission jump when file.jumps.All(j => j.name != jump.jump):
                fault(part, "jump", $"names \"{jump.jump}\", which is not a jump of the location");
                break;
            case HuntMission hunt:
                var network = file.networks.FirstOrDefault(n => n.name == hunt.network);
                if (network == null)
                {
                    fault(part, "network", $"names \"{hunt.network}\", which is not a network of the location");
                    return;
                }

                if (hunt.first.Count == 0)
                    fault(part, "first", "names no position for the first gate");
                foreach (var first in hunt.first.Where(f => network.positions.All(p => p.name != f)))
                    fault(part, "first", $"names \"{first}\", which is not a position of network {network.name}");
                break;
        }
    }

    /// <summary>Problems of a built location: markers off the surface or on a slope, and goals a vehicle cannot drive to.</summary>
    public static IReadOnlyList<string> groundProblems(LocationLayout layout)
    {
        var problems = new List<string>();
        var passable = Reach.passableOf(layout);
        // Missions are found by the shape of the scene: a root object named "Levels" followed by
        // the vehicle, whose first child holds one child per mission. If these names change, the
        // loop passes over the missions without reporting anything.
        foreach (var holder in GameObject.FindAll<Transform>().Where(t => t.Parent == null && t.GameObject.Name.StartsWith("Levels", StringComparison.Ordinal)))
        {
            var vehicle = holder.GameObject.Name["Levels".Length..];
            var courses = holder.GetChild(0);
            for (var i = 0; i < courses.ChildCount; i++)
            {
                var mission = courses.GetChild(i);
                problems.AddRange(missionProblems(layout, passable, mission).Select(p => $"{layout.file.file}: mission {vehicle} {mission.GameObject.Name}: {p}"));
            }
        }

        return problems;
    }

    private static IEnumerable<string> missionProblems(LocationLayout layout, bool[,] passable, Transform mission)
    {
        var markers = markersOf(mission).ToList();
        foreach (var (name, foot, lift) in markers)
        {
            var spot = new Vector2(foot.X, foot.Z);
            var surface = layout.surfaceAt(spot);
            // The lift is the height a marker is meant to have above the surface, so it is taken
            // off first. With surface 10 and lift 0, a foot at 10.5 is floating (0.50 m), one at
            // 9.6 is buried (-0.40 m) and one at 10.2 passes.
            if (MathF.Abs(foot.Y - lift - surface) > StandingTolerance)
                yield return $"{name} at {show(spot)} is {(foot.Y - lift > surface ? "floating" : "buried")} ({(foot.Y - lift - surface).ToString("0.00", CultureInfo.InvariantCulture)} m)";
            // Slope and water depth come from the ground map, not from the deck, so both tests are
            // left out for a marker that stands on a deck.
            if (!layout.onDeck(spot) && layout.map.gradientAt(spot) > MarkerGradient)
                yield return $"{name} at {show(spot)} stands on a slope too steep";
            if (!layout.onDeck(spot) && layout.map.waterDepthAt(spot) > WadeableDepth)
                yield return $"{name} at {show(spot)} stands in deep water";
        }

        var start = markers.FirstOrDefault(m => m.name == "StartPosition");
        // When nothing matches, FirstOrDefault gives a default tuple with a null name, not null
        // itself. Without a start there is nowhere to drive from, so the reachability checks are
        // skipped.
        if (start.name == null)
        {
            yield return "has no start position";
            yield break;
        }

        if (markers.Count == 1)
            yield break;
        var reachable = Reach.from(passable, new Vector2(start.foot.X, start.foot.Z));
        // A jump's finish lies beyond its gap: only the ramp must be reachable by road.
        var isJump = mission.GameObject.GetComponentsInChildren<Transform>(includeInactive: true).Any(t => t.GameObject.Name == "Ramp");
        foreach (var (name, foot, _) in markers.Where(m => m.name != "StartPosition" && !(isJump && m.name == "Finish")))
        {
            if (!reachable.reaches(new Vector2(foot.X, foot.Z)))
                yield return $"{name} at {show(new Vector2(foot.X, foot.Z))} cannot be reached from the start";
        }
    }

    /// <summary>The course's markers: name, foot position, and how far above the surface it is meant to stand.</summary>
    private static IEnumerable<(string name, Vector3 foot, float lift)> markersOf(Transform mission)
    {
        // Inactive objects are included, so markers that are switched off are checked too. The
        // component tests form one condition, so an object carrying several of them is returned
        // once.
        foreach (var t in mission.GameObject.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var go = t.GameObject;
            if (go.GetComponent<CheckpointScript>() != null || go.GetComponent<FinishPositionScript>() != null || go.GetComponent<CheckpointBornPositionScript>() != null || go.GetComponent<Waypoint>() != null || go.Name == "Ramp")
                yield return (go.Name, t.Position, 0);
            else if (go.CompareTag("StartPosition"))
                yield return (go.Name, t.Position, CourseBuilder.StartHeight);
        }
    }

    /// <summary>
    /// Y of this vector is the world's Z, so the text gives X and Z, rounded: (12.4, -7.8) becomes
    /// "(12, -8)".
    /// </summary>
    private static string show(Vector2 p) => $"({p.X.ToString("0", CultureInfo.InvariantCulture)}, {p.Y.ToString("0", CultureInfo.InvariantCulture)})";
}
