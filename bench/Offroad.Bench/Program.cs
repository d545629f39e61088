using Offroad.Bench;

// Whole-figure benchmarks, printed as one table. Run in Release: dotnet run -c Release --project bench/Offroad.Bench
var rows = StoreWriteBench.Run()
    .Concat(HostFrameBench.Run())
    .Concat(PhysicsStepBench.Run())
    .Concat(VehicleStepBench.Run())
    .Concat(MissionBench.Run())
    .Concat(FrameTimeBench.Run())
    .ToList();
var width = rows.Max(r => r.Figure.Length);
Console.WriteLine($"{"figure".PadRight(width)}  value");
Console.WriteLine($"{new string('-', width)}  -----");
foreach (var (figure, value) in rows)
    Console.WriteLine($"{figure.PadRight(width)}  {value}");
