/*
 * Runs the countdown timer on simulated time, with a bare component as its host. Each test
 * collects the values raised through ValueChanged while the app runs 0.1 s frames, then checks
 * them against the expected countdown.
 */
using Engine;
using Timer = Utils.Timer;

namespace Game.Tests.Util;

public class TimerTests
{
    [Fact]
    public void CountdownOfThree_RaisesTwoOneZeroOneSecondApart()
    {
        using var test = new TestApp();
        var host = new GameObject("host").AddComponent<Probe>();
        var ticks = new List<(long Value, double Time)>();
        var timer = new Timer(3, host);
        timer.ValueChanged += v => ticks.Add((v, test.App.Time.Time));

        timer.Start();
        // Just short of one second the list is still empty: the start value 3 is not announced.
        test.App.RunFor(0.95);
        Assert.Empty(ticks);
        test.App.RunFor(5);

        Assert.Equal([2L, 1L, 0L], ticks.Select(t => t.Value));
        // The tolerance is a little over one 0.1 s frame, because a tick can only land on a frame.
        Assert.Equal(1.0, ticks[0].Time, 0.11);
        Assert.Equal(2.0, ticks[1].Time, 0.11);
        Assert.Equal(3.0, ticks[2].Time, 0.11);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void CountdownOfZeroOrLess_RaisesNothing(long seconds)
    {
        using var test = new TestApp();
        var host = new GameObject("host").AddComponent<Probe>();
        var ticks = new List<long>();
        var timer = new Timer(seconds, host);
        timer.ValueChanged += ticks.Add;

        timer.Start();
        test.App.RunFor(3);

        Assert.Empty(ticks);
    }

    [Fact]
    public void Stop_BeforeStartDoesNothing_AndAfterStartEndsTheTicks()
    {
        using var test = new TestApp();
        var host = new GameObject("host").AddComponent<Probe>();
        var ticks = new List<long>();
        var timer = new Timer(10, host);
        timer.ValueChanged += ticks.Add;

        // A stop before the start must not keep the later Start from working.
        timer.Stop();
        timer.Start();
        // 2.05 s covers the ticks at 1 s and 2 s but not the third.
        test.App.RunFor(2.05);
        timer.Stop();
        test.App.RunFor(3);

        Assert.Equal([9L, 8L], ticks);
    }
}
