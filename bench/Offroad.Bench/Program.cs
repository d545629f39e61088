using Offroad.Bench;

// Whole-figure benchmarks, printed as one table. Run in Release: dotnet run -c Release --project bench/Offroad.Bench [-- NAME …]
// Names pick some of the groups: store, host, physics, vehicle, mission, frame, startup, net, handling, cluster, bots.
var groups = new (string Name, Func<IEnumerable<(string Figure, string Value)>> Run)[]
{
    ("store", StoreWriteBench.Run),
    ("host", HostFrameBench.Run),
    ("physics", PhysicsStepBench.Run),
    ("vehicle", VehicleStepBench.Run),
    ("mission", MissionBench.Run),
    ("frame", FrameTimeBench.Run),
    ("startup", StartupBench.Run),
    ("net", NetBench.Run),
    ("handling", HandlingBench.Run),
    ("cluster", ClusterBench.Run),
    ("bots", BotBench.Run),
};
var rows = groups.Where(g => args.Length == 0 || args.Contains(g.Name)).SelectMany(g => g.Run()).ToList();
if (rows.Count == 0)
{
    Console.Error.WriteLine($"no such group; the groups are: {string.Join(", ", groups.Select(g => g.Name))}");
    return 2;
}

var width = rows.Max(r => r.Figure.Length);
Console.WriteLine($"{"figure".PadRight(width)}  value");
Console.WriteLine($"{new string('-', width)}  -----");
foreach (var (figure, value) in rows)
    Console.WriteLine($"{figure.PadRight(width)}  {value}");
return 0;
