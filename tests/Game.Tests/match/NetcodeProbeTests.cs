/*
 * Tests the netcode measurements of a simulated match at three levels: the percentile arithmetic,
 * the consistency of the counters in one report, and quality limits under a lossy network. The
 * match tests call Run, which plays a whole match and returns a report, and then read its Netcode
 * part. Seeds are fixed, so a changed figure points to changed code or options.
 */
using Gameplay.Simulation;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class NetcodeProbeTests
{
    /// <summary>
    /// The nearest rank is the share times the count, rounded up. For five samples p50 is rank 3
    /// (2.5 rounded up) and p95 rank 5 (4.75 rounded up); for twenty they are ranks 10 and 19.
    /// Input may be unsorted, and an empty array gives zeros.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0, 0, 0)]
    [InlineData(new float[] { 3 }, 3, 3, 3)]
    [InlineData(new float[] { 5, 1, 4, 2, 3 }, 3, 5, 5)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 10, 19, 20)]
    public void Percentiles_take_the_nearest_rank(float[] samples, double p50, double p95, double max)
    {
        var spread = Percentiles.Of(samples);
        Assert.Equal(p50, spread.P50);
        Assert.Equal(p95, spread.P95);
        Assert.Equal(max, spread.Max);
        Assert.Equal(samples.Length, spread.Samples);
    }

    [Fact]
    public void A_simulated_match_reports_replica_error_clock_error_start_spread_and_hit_truth()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 4, Seed = 2, LatencyMs = 30, JitterMs = 10, Loss = 0.02, ReportPath = "unused" }, BotAddresses);
        var report = simulation.Run();

        Assert.True(report.Completed);
        var netcode = report.Netcode;
        // The sample floors keep the later checks from passing on a probe that hardly measured
        // anything.
        Assert.True(netcode.HumanReplicaError.Samples > 1000);
        Assert.True(netcode.BotReplicaError.Samples > 1000);
        Assert.True(netcode.ClockErrorMs.Samples > 1000);
        Assert.True(netcode.HitsCounted >= netcode.HitsBetweenClients);
        Assert.True(netcode.HitsBetweenClients > 0);
        Assert.InRange(netcode.RealContacts, 0, netcode.HitsBetweenClients);
        Assert.InRange(netcode.StartSpreadMs, 0, 200);
        Assert.Contains("\"realContactShare\"", report.ToJson(), StringComparison.Ordinal);

        // Every replica sample is sorted; each error over the threshold has a cause or counts as neither.
        var causes = netcode.ReplicaErrorCauses;
        Assert.Equal(netcode.HumanReplicaError.Samples + netcode.BotReplicaError.Samples, causes.Samples);
        Assert.InRange(causes.Over, 0, causes.Samples);
        Assert.InRange(causes.BlendOnly, 0, causes.Over);
        // One sample may count under both a turn and a chase change, so the sum may exceed Over; a
        // smaller sum would mean an error left unsorted.
        Assert.True(causes.TurnChanged + causes.ChaseChanged + causes.Neither >= causes.Over);
        Assert.InRange(causes.Neither, 0, causes.Over);
        Assert.Contains("\"replicaErrorCauses\"", report.ToJson(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void At_40_to_60_ms_with_2_percent_loss_replicas_keep_within_a_third_of_a_unit_and_nine_in_ten_hits_between_clients_touched(int seed)
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 6, Seed = seed, LatencyMs = 50, JitterMs = 10, Loss = 0.02, ReportPath = "unused" }, BotAddresses);
        var netcode = simulation.Run().Netcode;

        Assert.True(netcode.HumanReplicaError.P95 <= 0.3, $"human replica p95 {netcode.HumanReplicaError.P95}");
        Assert.True(netcode.BotReplicaError.P95 <= 0.3, $"bot replica p95 {netcode.BotReplicaError.P95}");
        // At least 20 hits are required so that the share below means something: with exactly 20,
        // two may miss.
        Assert.True(netcode.HitsBetweenClients >= 20, $"hits between clients {netcode.HitsBetweenClients}");
        Assert.True(netcode.RealContactShare >= 0.9, $"real contacts {netcode.RealContacts} of {netcode.HitsBetweenClients}");
    }
}
