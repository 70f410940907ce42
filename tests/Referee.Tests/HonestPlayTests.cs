using Gameplay.Simulation;

namespace Referee.Tests;

/// <summary>Honest play is never flagged: seeded matches over lag, jitter and loss, host changes and reconnections.</summary>
public class HonestPlayTests
{
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 50)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void An_honest_match_at_40_to_130_ms_with_5_percent_loss_has_no_flag(int seed)
    {
        var latency = 40 + ((seed * 37) % 91);
        var (report, simulation) = Matches.Play(new SimulationOptions
        {
            Players = 2 + (seed % 4),
            Bots = seed % 7,
            Seed = seed,
            LatencyMs = latency,
            JitterMs = latency / 3.0,
            Loss = 0.05,
            MeasureNetcode = false,
        });
        using (simulation)
        {
            Assert.True(report.Completed);
            Assert.Empty(report.Flags);
            Assert.All(report.Clients, c => Assert.Empty((string[])c.RefereeReport![Gameplay.RefereeReportKeys.Flags]!));
        }
    }

    public static TheoryData<string, int> Disruptions => new()
    {
        { "host leaves", 101 },
        { "host leaves", 102 },
        { "guest cut off", 103 },
        { "guest cut off", 104 },
        { "host cut off", 105 },
        { "no lag", 106 },
    };

    [Theory]
    [MemberData(nameof(Disruptions))]
    public void Host_changes_and_reconnections_are_not_flagged(string disruption, int seed)
    {
        var cut = false;
        var (report, simulation) = Matches.Play(
            new SimulationOptions
            {
                Players = 4,
                Bots = 4,
                Seed = seed,
                LatencyMs = disruption == "no lag" ? 0 : 90,
                JitterMs = disruption == "no lag" ? 0 : 30,
                Loss = 0.05,
                HostLeavesAt = disruption == "host leaves" ? 40 + seed : null,
                MeasureNetcode = false,
            },
            s =>
            {
                // Cut off for 2.5 s (states and events held, then resent) and, later, for 6 s (lost, then rejoined).
                if (disruption.EndsWith("cut off", StringComparison.Ordinal) && s.StartGameplay is { } start)
                {
                    var client = disruption == "host cut off" ? s.Host : s.Clients[1];
                    var now = s.Clock.Now;
                    if (!cut && now > start + 50)
                    {
                        cut = true;
                        s.Cut(client, 2.5);
                    }
                    else if (cut && now > start + 100 && now < start + 100.05)
                    {
                        s.Cut(client, 6);
                    }
                }
            });
        using (simulation)
        {
            Assert.True(report.Completed);
            Assert.Empty(report.Flags);
        }
    }
}
