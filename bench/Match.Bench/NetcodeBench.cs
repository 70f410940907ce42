/*
 * Plays seeds 1 to the requested count on each network in the table and prints one Markdown row
 * per network. Run creates one MatchSimulation per seed, collects the raw samples of its report
 * and takes percentiles only after the last seed. The matches run one after the other, so their
 * wall times do not compete.
 */
using System.Diagnostics;
using System.Globalization;
using Gameplay.Simulation;

/// <summary>
/// Replica error and hit truth of whole simulated matches (2 player clients, 6 bots) on three
/// networks, several seeds each, the samples of all seeds pooled: `Match.Bench netcode [seeds]`.
/// </summary>
internal static class NetcodeBench
{
    private static readonly (string Name, double MinMs, double MaxMs, double Loss)[] Networks =
    [
        ("0 ms", 0, 0, 0),
        ("40-60 ms, 2 % loss", 40, 60, 0.02),
        ("70-130 ms, 5 % loss", 70, 130, 0.05),
    ];

    public static void Run(string[] args)
    {
        // Program strips the leading "netcode", so the first element here is the seed count; a
        // missing or unreadable one gives 5.
        var seeds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 5;
        // Twenty distinct made-up addresses of 40 hex digits, padded with zeros: the first ends in
        // 01, the twentieth in 14.
        var addresses = Enumerable.Range(1, 20).Select(i => "0x" + i.ToString("x40", CultureInfo.InvariantCulture)).ToArray();
        Console.WriteLine("| network (one way) | human replica p50 / p95 | bot replica p50 / p95 | hit area p95 (human / bot) | clock error p95 ms | start spread ms (max) | smoothness p99 | hits between clients | real contacts | wall s / match |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var network in Networks)
        {
            // New lists for each network. Percentiles are taken over the pooled samples, so a seed
            // that yields more samples weighs more than it would in an average of per-seed
            // percentiles.
            var human = new List<float>();
            var bot = new List<float>();
            var humanArea = new List<float>();
            var botArea = new List<float>();
            var clock = new List<float>();
            var steps = new List<float>();
            double spread = 0;
            long between = 0;
            long real = 0;
            double wall = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                // The table's range becomes a centre and a half-width: 70-130 ms gives a latency
                // of 100 and a jitter of 30.
                var options = new SimulationOptions
                {
                    Players = 2,
                    Bots = 6,
                    Seed = seed,
                    LatencyMs = (network.MinMs + network.MaxMs) / 2,
                    JitterMs = (network.MaxMs - network.MinMs) / 2,
                    Loss = network.Loss,
                    ReportPath = "unused",
                };
                // Started before the constructor, so the wall time includes setting up the match
                // as well as playing it.
                var watch = Stopwatch.StartNew();
                using var simulation = new MatchSimulation(options, addresses);
                var report = simulation.Run();
                wall += watch.Elapsed.TotalSeconds;
                var netcode = report.Netcode;
                // A report without raw samples adds nothing to the percentiles, but its spread,
                // hits and wall time still count below.
                if (netcode.Raw is { } raw)
                {
                    human.AddRange(raw.HumanReplicaError);
                    bot.AddRange(raw.BotReplicaError);
                    humanArea.AddRange(raw.HumanHitAreaError);
                    botArea.AddRange(raw.BotHitAreaError);
                    clock.AddRange(raw.ClockError);
                    steps.AddRange(raw.ReplicaStepError);
                }

                // The start spread keeps the worst seed, whereas the hit counts are summed.
                spread = Math.Max(spread, netcode.StartSpreadMs);
                between += netcode.HitsBetweenClients;
                real += netcode.RealContacts;
            }

            var h = Percentiles.Of(human);
            var b = Percentiles.Of(bot);
            // The real-contact share comes from the summed counts, so 45 real contacts out of 50
            // hits print as 90 %. With no hits at all it prints 0 instead of dividing by zero.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {network.Name} | {h.P50:F2} / {h.P95:F2} | {b.P50:F2} / {b.P95:F2} | {Percentiles.Of(humanArea).P95:F2} / {Percentiles.Of(botArea).P95:F2} | {Percentiles.Of(clock, 1000).P95:F1} | {spread:F0} | {Percentiles.Of(steps).P99:F3} | {between} | {(between > 0 ? 100.0 * real / between : 0):F0} % | {wall / seeds:F2} |"));
        }
    }
}
