using System.Diagnostics;
using System.Globalization;
using Gameplay.Simulation;

/// <summary>
/// How close honest play comes to each of the room referee's tolerances: `Match.Bench referee [seeds]` plays that many
/// seeded honest matches (48 by default) at 0-130 ms one way with jitter and 5 % loss, a third of them with the host
/// leaving mid-match and a third with a guest cut off twice (2.5 s, its messages held and resent; 6 s, lost and
/// rejoined), and prints the largest share of each tolerance reached (1 would be a flag) and every flag raised.
/// </summary>
internal static class RefereeBench
{
    public static void Run(string[] args)
    {
        var seeds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 48;
        var addresses = Enumerable.Range(1, 20).Select(i => "0x" + i.ToString("x40", CultureInfo.InvariantCulture)).ToArray();
        var largest = new SortedDictionary<string, (double Margin, int Seed)>(StringComparer.Ordinal);
        var flags = new List<string>();
        var refusals = new SortedDictionary<string, (int Count, SortedSet<int> Seeds)>(StringComparer.Ordinal);
        var watch = Stopwatch.StartNew();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var latency = (seed * 37) % 131;
            var options = new SimulationOptions
            {
                Players = 2 + (seed % 4),
                Bots = seed % 7,
                Seed = seed,
                LatencyMs = latency,
                JitterMs = latency / 3.0,
                Loss = 0.05,
                HostLeavesAt = seed % 3 == 0 ? 40 + (seed % 60) : null,
                Refereed = true,
                MeasureNetcode = false,
                ReportPath = "unused",
            };
            using var simulation = new MatchSimulation(options, addresses);
            if (seed % 3 == 1)
            {
                CutTwice(simulation);
            }

            Console.Error.WriteLine("SEED " + seed.ToString(CultureInfo.InvariantCulture));
            var report = simulation.Run();
            flags.AddRange(report.Flags.Select(f => string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {f}")));
            foreach (var refusal in report.Clients.SelectMany(c => c.Refusals))
            {
                var (count, seen) = refusals.TryGetValue(refusal, out var r) ? r : (0, new SortedSet<int>());
                seen.Add(seed);
                refusals[refusal] = (count + 1, seen);
            }

            foreach (var (rule, margin) in report.RefereeMargins)
            {
                if (!largest.TryGetValue(rule, out var best) || margin > best.Margin)
                {
                    largest[rule] = (margin, seed);
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seeds} honest matches in {watch.Elapsed.TotalSeconds:F0} s"));
        Console.WriteLine("| rule | largest share of its tolerance | seed |");
        Console.WriteLine("|---|---|---|");
        foreach (var (rule, (margin, seed)) in largest)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {rule} | {margin:F2} | {seed} |"));
        }

        Console.WriteLine("refused of honest clients (a refusal is no flag: a hit on a replica left stale by a silent link, say):");
        foreach (var (refusal, (count, seen)) in refusals)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count} x {refusal} (seeds {string.Join(", ", seen)})"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flags: {flags.Count}"));
        foreach (var flag in flags)
        {
            Console.WriteLine("  " + flag);
        }
    }

    // The second player's link goes silent 50 s into the match for 2.5 s and, 100 s in, for 6 s.
    private static void CutTwice(MatchSimulation simulation)
    {
        var cuts = 0;
        simulation.Stepped += () =>
        {
            if (simulation.StartGameplay is not { } start || simulation.Clients.Count < 2)
            {
                return;
            }

            var now = simulation.Clock.Now;
            if ((cuts == 0 && now > start + 50) || (cuts == 1 && now > start + 100))
            {
                simulation.Cut(simulation.Clients[1], cuts == 0 ? 2.5 : 6);
                cuts++;
            }
        };
    }
}
