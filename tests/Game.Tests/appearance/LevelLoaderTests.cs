/*
 * Tests the change from one scene to the next behind the loader scene. Start registers the scenes,
 * loads Menu and asks LevelLoader for Next; the tests then watch how long Loader stays loaded
 * beside it. That depends on a minimum time and, if Next holds an ILevelReady component, on its
 * flag.
 */
using Engine;
using Engine.Scenes;
using Game.Scenes;
using Game.Tests.Util;
using Utils;

namespace Game.Tests.Appearance;

public class LevelLoaderTests
{
    private sealed class Ready : Component, ILevelReady
    {
        public bool IsLevelReady { get; set; }
    }

    private static TestApp Start(out Ready? ready, bool withReady)
    {
        var test = new TestApp();
        var app = test.App;
        LoaderScene.Register(app);
        app.Scenes.Register("Menu", _ => new GameObject("Menu"));
        // A lambda cannot capture an out parameter, so the component is caught in a local and
        // copied to ready after the frames that load Next.
        Ready? found = null;
        app.Scenes.Register("Next", _ =>
        {
            var go = new GameObject("Next");
            if (withReady)
            {
                found = go.AddComponent<Ready>();
            }
        });
        app.Scenes.Load("Menu", LoadMode.Single);
        app.RunFrames(2);
        LevelLoader.LoadScene("Next");
        app.RunFrames(3);
        ready = found;
        return test;
    }

    [Fact]
    public void A_scene_without_a_ready_flag_still_shows_the_loader_for_a_second()
    {
        using var test = Start(out _, withReady: false);
        var app = test.App;
        Assert.True(app.Scenes.IsLoaded("Loader"));
        Assert.True(app.Scenes.IsLoaded("Next"));
        Assert.False(app.Scenes.IsLoaded("Menu"));
        Assert.Equal("Next", app.Scenes.ActiveScene.Name);

        var started = app.Time.Time;
        Assert.True(app.RunUntil(() => !app.Scenes.IsLoaded("Loader"), 100));
        // Start has already run three frames after the request, so the time measured here can be
        // shorter than the full second.
        Assert.InRange(app.Time.Time - started, 0.6, 1.3);
    }

    [Fact]
    public void The_loader_waits_for_the_next_scene_to_be_ready()
    {
        using var test = Start(out var ready, withReady: true);
        var app = test.App;
        // Three seconds is well past the minimum time, so only the unset flag can still be holding
        // the loader.
        app.RunFor(3.0);
        Assert.True(app.Scenes.IsLoaded("Loader"));
        ready!.IsLevelReady = true;
        app.RunFrames(3);
        Assert.False(app.Scenes.IsLoaded("Loader"));
        Assert.True(app.Scenes.IsLoaded("Next"));
    }
}
