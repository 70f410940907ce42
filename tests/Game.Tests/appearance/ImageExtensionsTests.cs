/*
 * Tests the TweenAlpha routine on an Image frame by frame: its easing, its duration and the exact
 * alpha it ends on.
 */
using Engine;
using Engine.UI;
using Game.Tests.Util;
using Utils;

namespace Game.Tests.Appearance;

public class ImageExtensionsTests
{
    [Fact]
    public void A_fade_starts_slowly_and_lands_exactly_on_its_value_just_after_its_time()
    {
        using var test = new TestApp();
        var app = test.App;
        var image = new GameObject("Cloud").AddComponent<Image>();
        app.RunFrames(1);
        var routine = image.StartRoutine(image.TweenAlpha(0f, 1f));
        var alphas = new List<float>();
        var started = app.Time.Time;
        // The cap of 100 frames stops the loop if the fade never ends; the assertions below then
        // fail.
        while (!routine.IsDone && alphas.Count < 100)
        {
            app.RunFrames(1);
            alphas.Add(image.Color.A);
        }

        Assert.Equal(0f, image.Color.A);
        // A fade can end only on a frame, so the window leaves room for running past the full
        // second.
        Assert.InRange(app.Time.Time - started, 0.95, 1.35);
        Assert.True(alphas[0] > 0.85f, "The first frames move little.");
        // Equality with the sorted copy means that alpha never rises between frames.
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
    }

    [Fact]
    public void A_fade_of_no_time_lands_at_once()
    {
        using var test = new TestApp();
        var image = new GameObject("Cloud").AddComponent<Image>();
        test.App.RunFrames(1);
        var routine = image.StartRoutine(image.TweenAlpha(0.25f, 0f));
        test.App.RunFrames(1);
        Assert.True(routine.IsDone);
        Assert.Equal(0.25f, image.Color.A);
    }
}
