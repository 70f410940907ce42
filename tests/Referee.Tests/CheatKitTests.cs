using Gameplay;
using Gameplay.Simulation;

namespace Referee.Tests;

/// <summary>
/// Each cheat of the kit, by one modified client among honest ones, ends refused or flagged, and the honest players'
/// results stand: no flag on them, their scores as the referee counted them, a match of full length.
/// </summary>
public class CheatKitTests
{
    public static TheoryData<CheatMode, string?, string?> Cheats => new()
    {
        // cheat, a refusal the cheater is sent (a part of it), the rule it is flagged for
        { CheatMode.Score, "as the room counted it", null },
        { CheatMode.Grief, "as the room counted it", null },
        { CheatMode.Godmode, null, RefereeRules.Death },
        { CheatMode.Speed, null, RefereeRules.Flight },
        { CheatMode.RapidFire, "more bursts than the cooldown allows", RefereeRules.FireRate },
        { CheatMode.FarHits, "could not have reached the bird", RefereeRules.Hit },
        { CheatMode.ShortMatch, "the match lasts its full time", RefereeRules.MatchClock },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void A_cheat_ends_refused_or_flagged_and_the_honest_results_stand(CheatMode cheat, string? refusal, string? rule)
    {
        var (report, simulation) = Matches.Play(new SimulationOptions
        {
            Players = 3,
            Bots = 3,
            Seed = 11,
            LatencyMs = 70,
            JitterMs = 20,
            Loss = 0.05,
            Cheat = cheat,
            MeasureNetcode = false,
        });
        using (simulation)
        {
            Assert.True(report.Completed);
            var cheater = report.Cheater!;
            if (refusal is not null)
            {
                Assert.Contains(report.CheatRefusals, r => r.Contains(refusal, StringComparison.Ordinal));
            }

            var cheaterFlags = (string[])Report(report, cheater)[RefereeReportKeys.Flags]!;
            if (rule is not null)
            {
                Assert.Contains(cheaterFlags, f => f.StartsWith(rule + ":", StringComparison.Ordinal));
            }
            else
            {
                Assert.Empty(cheaterFlags);
            }

            // The cheater's score is the tally, never what it wrote (777); the honest players are unflagged, scored as
            // counted (never the -500 a griefer wrote) and played the whole match.
            Assert.NotEqual(777, (int)Report(report, cheater)[RefereeReportKeys.Score]!);
            Assert.All(report.Flags, f => Assert.StartsWith(cheater + ":", f, StringComparison.Ordinal));
            foreach (var honest in report.Clients.Where(c => c.UserId != cheater))
            {
                var own = honest.RefereeReport!;
                Assert.Empty((string[])own[RefereeReportKeys.Flags]!);
                Assert.Equal(180_000L, (long)own[RefereeReportKeys.DurationMs]!);
                var viewId = ((int)own[RefereeReportKeys.ViewId]!).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal((int)own[RefereeReportKeys.Score]!, report.Scores[viewId]);
                Assert.True((int)own[RefereeReportKeys.Score]! >= 0);
            }
        }
    }

    private static IReadOnlyDictionary<string, object?> Report(SimulationReport report, string userId) =>
        report.Clients.Single(c => c.UserId == userId).RefereeReport!;
}
