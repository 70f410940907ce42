/*
 * Covers fixed steps, time scale, routines and await under a manual clock. Most tests simulate
 * time by running frames, so their results do not depend on the speed of the machine; the await
 * test uses real delays and a real deadline instead. Routines are started on an empty Host
 * component, and their lifetime is tied to its object.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests;

public class TimeAndRoutineTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Fifty_physics_steps_run_per_simulated_second(int fps)
    {
        using var app = TestApp.Create();
        ((Timing.ManualClock)app.Clock).FrameStep = 1.0 / fps;
        // At 30 fps this is 120 frames of 1/30 s, or 4 s, which at 50 steps per second makes 200.
        // Rounding in the summed frame times may leave the last step pending, hence 199.
        app.RunFrames(fps * 4);
        Assert.InRange(app.Time.FixedStepCount, 199, 200);
    }

    [Fact]
    public void Catch_up_is_capped_after_a_long_frame()
    {
        using var app = TestApp.Create();
        var clock = (Timing.ManualClock)app.Clock;
        // With automatic advance off, the single frame sees exactly the 10 seconds added by hand,
        // far more than the cap lets it catch up on.
        clock.AutoAdvance = false;
        clock.Advance(10);
        app.Step();
        Assert.Equal(app.Time.MaxFixedStepsPerFrame, app.Time.FixedStepCount);
    }

    [Fact]
    public void Game_time_waits_follow_time_scale_and_real_time_waits_do_not()
    {
        using var app = TestApp.Create();
        var host = new GameObject("host").AddComponent<Host>();
        var game = host.StartRoutine(Wait(new WaitForSeconds(1f)));
        var real = host.StartRoutine(Wait(new WaitForSecondsRealtime(1f)));
        // At half speed, 1.1 real seconds are 0.55 game seconds, so only the real-time wait is
        // over. After 2.1 the game clock reaches 1.05 and the other ends too.
        app.Time.TimeScale = 0.5f;
        app.RunFor(1.1);
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);
        app.RunFor(1.0);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void Routine_yields_next_frame_conditions_nested_routines_and_stops_with_its_object()
    {
        using var app = TestApp.Create();
        var host = new GameObject("host").AddComponent<Host>();
        var steps = new List<string>();
        var flag = false;
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
        }

        IEnumerator Outer()
        {
            steps.Add("start");
            yield return null;
            steps.Add("frame");
            yield return new WaitUntil(() => flag);
            steps.Add("flag");
            yield return Inner();
            steps.Add("after inner");
            // This long wait keeps the routine alive, so the later IsDone can come only from
            // deactivating the object.
            yield return new WaitForSeconds(100f);
            steps.Add("never");
        }

        var r = host.StartRoutine(Outer());
        // StartRoutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(["start"], steps);
        app.Step();
        Assert.Equal(["start", "frame"], steps);
        // These frames pass with the flag still false, so WaitUntil must hold the routine where it
        // is.
        app.RunFrames(3);
        flag = true;
        app.RunFrames(3);
        Assert.Equal(["start", "frame", "flag", "inner", "after inner"], steps);
        host.GameObject.SetActive(false);
        Assert.True(r.IsDone);
    }

    [Fact]
    public async Task Await_resumes_on_the_clients_main_thread_during_a_frame()
    {
        using var app = TestApp.Create();
        int? frame = null;
        App? seen = null;
        bool onMain = false;

        async Task Flow()
        {
            await Task.Delay(10);
            frame = (int)app.Time.FrameCount;
            seen = App.CurrentOrNull;
            onMain = app.IsMainThread;
        }

        Task? flow = null;
        app.Post(() => flow = Flow());
        // Task.Delay follows the real clock, so the loop steps until the flow completes or five
        // real seconds have gone by.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while ((flow is null || !flow.IsCompleted) && DateTime.UtcNow < deadline)
        {
            app.Step();
            await Task.Delay(1);
        }

        Assert.NotNull(frame);
        Assert.Same(app, seen);
        Assert.True(onMain);
    }

    /// <summary>
    /// Wraps a single instruction, so the routine's IsDone turns true once that wait is over.
    /// </summary>
    private static IEnumerator Wait(object instruction)
    {
        yield return instruction;
    }

    private sealed class Host : Component
    {
    }
}
