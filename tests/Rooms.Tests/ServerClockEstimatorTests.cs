using Rooms.Client;

namespace Rooms.Tests;

public class ServerClockEstimatorTests
{
    // Ping answers as (up-leg delay, down-leg delay) in seconds, against a server clock 100 s ahead.
    public static TheoryData<(double Up, double Down)[], double> Answers => new()
    {
        // Lopsided fast answers cancel: the fastest alone would be 10 ms off.
        { [(0.08, 0.10), (0.10, 0.08), (0.08, 0.10), (0.10, 0.08), (0.12, 0.12), (0.12, 0.14), (0.20, 0.10), (0.15, 0.15)], 0.0 },
        // An answer whose up leg sat in a queue for 400 ms is left out.
        { [(0.05, 0.05), (0.45, 0.05), (0.05, 0.05), (0.06, 0.06), (0.30, 0.05)], 0.0 },
        // One answer alone is taken as it is.
        { [(0.02, 0.06)], -0.02 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_offset_averages_the_faster_half_of_the_answers((double Up, double Down)[] answers, double expectedError)
    {
        var estimator = new ServerClockEstimator();
        var now = 10.0;
        foreach (var (up, down) in answers)
        {
            estimator.Add(now, now + 100 + up, now + up + down);
            now += 2;
        }

        Assert.Equal(now + 100 + expectedError, estimator.ServerTime(now), 6);
    }

    [Fact]
    public void The_reported_time_never_goes_backwards()
    {
        var estimator = new ServerClockEstimator();
        estimator.Add(0, 100.05, 0.1);
        Assert.Equal(100.1, estimator.ServerTime(0.1), 6);

        // A later estimate puts the server 50 ms behind: the clock holds until it catches up.
        estimator.Add(0.1, 100.1, 0.2);
        estimator.Add(0.2, 100.15, 0.3);
        Assert.True(estimator.ServerTime(0.1) >= 100.1);
    }
}
