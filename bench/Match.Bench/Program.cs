using System.Globalization;
using Gameplay.Simulation;

// Wall time of whole headless free-for-all matches (2 player clients, 6 bots, 180 game seconds, loopback
// room service) run one after the other on one thread. The first match pays for the JIT and the wire
// serializers' code generation; the others show the steady cost.
if (args.Length > 0 && args[0] == "netcode")
{
    NetcodeBench.Run(args.Skip(1).ToArray());
    return;
}

if (args.Length > 0 && args[0] == "referee")
{
    RefereeBench.Run(args.Skip(1).ToArray());
    return;
}

var runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 5;
var players = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var p) ? p : 2;
var bots = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out var b) ? b : 6;
// "measure" as the fourth argument keeps the netcode sampling of `simulate --report` on.
var measure = args.Length > 3 && args[3] == "measure";
var addresses = Enumerable.Range(1, 20).Select(i => "0x" + i.ToString("x40", CultureInfo.InvariantCulture)).ToArray();
var speedups = new List<double>();
for (var run = 0; run < runs; run++)
{
    using var simulation = new MatchSimulation(
        new SimulationOptions { Players = players, Bots = bots, Seed = run + 1, ReportPath = "unused", MeasureNetcode = measure }, addresses);
    var report = simulation.Run();
    var speedup = report.GameSeconds / report.WallSeconds;
    if (run > 0)
    {
        speedups.Add(speedup);
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"match {run + 1}: {report.WallSeconds:F3} s wall for {report.GameSeconds:F1} game s = {speedup:F0}x real time, completed {report.Completed}"));
}

if (speedups.Count > 0)
{
    speedups.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"after warm-up: median {speedups[speedups.Count / 2]:F0}x, worst {speedups[0]:F0}x real time"));
}
