/*
 * Checks what the engine draws, animates and plays, using renderers, windows and audio devices
 * that need no real hardware. Each test builds an app, adds game objects with the components under
 * test, and advances time by stepping the app or by calling Update directly. Results are then read
 * from the components or from the commands that a recording HeadlessRenderer keeps. The expected
 * numbers follow from the sizes, rates and durations set at the top of each test.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

public class DrawingTests
{
    [Fact]
    public void Render_pass_emits_sorted_sprites_in_render_space_and_ui_on_top()
    {
        var renderer = new HeadlessRenderer { Record = true };
        using var app = new App(new AppOptions { Renderer = renderer, Window = new HeadlessWindow(1000, 500) });
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // OrthographicSize is half the visible height, so 10 units fill the 500 pixels of the
        // window: 50 pixels per unit. The view is 20 units wide, which leaves the sprite at x =
        // 100 out of sight.
        cam.OrthographicSize = 5f;
        var sprite = Sprite.Create(new Texture2D("t", 100, 100), 100f);
        SpriteRenderer Make(string name, Vector2 at, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.Transform.Position = at;
            r.Sprite = sprite;
            r.SortingOrder = order;
            return r;
        }

        Make("front", new Vector2(0, 0), 5);
        Make("back", new Vector2(5, 2.5f), 1);
        Make("offscreen", new Vector2(100, 0), 9);
        var canvas = new GameObject("ui");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("label", canvas.Transform).AddComponent<Text>();
        label.Content = "Hi";
        app.Step();

        var sprites = renderer.Commands.OfType<SpriteDraw>().ToList();
        Assert.Equal(2, sprites.Count);
        // The sprite with the lower sorting order is drawn first although it was made second.
        // Render space has y pointing down: x = 500 + 5 * 50 = 750 and y = 250 - 2.5 * 50 = 125.
        Assert.Equal(new Vector2(750, 125), sprites[0].Position);
        Assert.Equal(new Vector2(500, 250), sprites[1].Position);
        // 100 pixels at 100 pixels per unit make a sprite of one unit, which covers 50 x 50 pixels
        // on screen.
        Assert.Equal(new Vector2(50, 50), sprites[1].Size);
        Assert.IsType<TextDraw>(renderer.Commands[^1]);
        Assert.Same(cam, Camera.Main);
        // Screen points have y pointing up, unlike the draw commands, so the same world point
        // gives 250 + 125 = 375 here and 125 there.
        Assert.Equal(new Vector2(750, 375), cam.WorldToScreenPoint(new Vector2(5, 2.5f)));
        Assert.Equal(new Vector2(5, 2.5f), cam.ScreenToWorldPoint(new Vector2(750, 375)));
    }

    [Fact]
    public void Animator_follows_triggers_loops_and_reports_normalized_time()
    {
        using var app = TestApp.Create();
        var tex = new Texture2D("t", 10, 10);
        var frames = Enumerable.Range(0, 4).Select(i => (Sprite?)Sprite.Create(tex, name: "f" + i)).ToList();
        var controller = new AnimatorController();
        controller.AddState("Fly", new AnimationClip("fly", frames, 10f, loop: true)).OnTrigger("Explode", "PlaneExplosion");
        controller.AddState("PlaneExplosion", new AnimationClip("boom", frames, 10f, loop: false));
        var go = new GameObject("bird");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<SpriteAnimator>();
        animator.Controller = controller;
        app.Step();
        Assert.Equal("Fly", animator.CurrentState);

        animator.SetTrigger("Explode");
        animator.Update(0.2f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("PlaneExplosion"));
        Assert.True(animator.IsPlaying);
        // The trigger is taken before time moves on, so all 0.2 s count towards the new clip. Four
        // frames at 10 per second last 0.4 s, which puts it halfway, on frame index 2.
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        Assert.Equal("f2", renderer.Sprite!.Name);
        animator.Update(0.3f);
        // The total of 0.5 s is past the 0.4 s length; a clip that does not loop stops there and
        // keeps showing its last frame.
        Assert.False(animator.IsPlaying);
        Assert.Equal("f3", renderer.Sprite!.Name);
    }

    [Fact]
    public void Particles_burst_and_expire()
    {
        using var app = TestApp.Create();
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        fx.PlayOnAwake = false;
        // With no steady emission, the burst is the only source of particles and the count can be
        // exact.
        fx.RatePerSecond = 0;
        fx.BurstCount = 12;
        fx.Lifetime = 0.5f;
        fx.Play();
        app.Step();
        Assert.Equal(12, fx.ParticleCount);
        app.RunFor(0.6);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Trails_follow_movement_and_fade_out_after_their_lifetime()
    {
        var renderer = new HeadlessRenderer { Record = true };
        using var app = new App(new AppOptions { Renderer = renderer });
        new GameObject("cam").AddComponent<Camera>();
        var trail = new GameObject("bird").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector2(i * 0.2f, 0);
            app.Step();
        }

        Assert.Equal(10, trail.PointCount);
        // Ten points are joined by nine segments. The renderer records each line as a plain tuple,
        // so the tuple's type is what picks lines out of the commands.
        Assert.Equal(9, renderer.Commands.Count(c => c is ValueTuple<string, Vector2, Vector2, Color>));
        app.RunFor(1.0);
        // The old points have outlived the 0.5 s lifetime, and a bird at rest keeps just one point
        // at its position.
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Scroll_grid_recycles_cells_as_it_scrolls()
    {
        using var app = TestApp.Create();
        var canvas = new GameObject("ui");
        canvas.AddComponent<Canvas>();
        var viewport = new GameObject("grid", canvas.Transform);
        viewport.AddComponent<UIElement>().Place(Vector2.Zero, new Vector2(400, 300), Vector2.Zero);
        var template = GameObject.CreateTemplate("cell");
        new GameObject("label", template.Transform).AddComponent<Text>();
        var grid = viewport.AddComponent<ScrollGrid>();
        grid.CellTemplate = template;
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = Vector2.Zero;
        grid.Columns = 2;
        var items = Enumerable.Range(0, 100).Select(i => "item " + i).ToList();
        grid.SetItems(items, (cell, text) => cell.GetComponentInChildren<Text>()!.Content = text);

        var made = grid.Cells.Count;
        grid.ScrollOffset = 1000;

        // The viewport shows three rows of 100 in its height of 300, and one more row covers
        // partly scrolled positions: 4 rows * 2 columns = 8 cells.
        Assert.Equal(8, made);
        Assert.Equal(made, grid.Cells.Count);
        // An offset of 1000 is ten rows down, so the first cell now shows item 10 * 2 = 20. The
        // cell count has not changed, so cells were filled again rather than created.
        Assert.Equal(20, grid.Cells[0].Index);
        Assert.Equal("item 20", grid.Cells[0].Cell.GetComponentInChildren<Text>()!.Content);
        // 100 items in two columns make 50 rows, 5000 high; less the viewport's 300, that leaves
        // 4700.
        Assert.Equal(4700, grid.MaxOffset);
    }

    [Fact]
    public void Mixer_parameters_are_decibels_and_scale_the_sources()
    {
        using var app = TestApp.Create();
        var mixer = app.Audio.Mixer;
        Assert.True(mixer.SetFloat("MusicVolume", -80f));
        Assert.True(mixer.SetFloat("SFXVolume", -6f));
        Assert.False(mixer.SetFloat("Nope", 0f));
        // The plain formula would give 0.0001 at -80 dB, but the check is for exactly zero, so
        // this level has to mean full silence.
        Assert.Equal(0f, mixer.Music.Gain);
        // Decibels become a factor through 10^(dB / 20): 10^(-6 / 20) is about 0.501.
        Assert.Equal(0.501f, mixer.Sfx.Gain, 2);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = mixer.Sfx;
        source.PlayOneShot(new AudioClip("shoot", 0.1f));
        source.Clip = new AudioClip("music", 60f);
        source.Play();
        app.Step();
        Assert.True(source.IsPlaying);
        // The one-shot and the looked-after clip each count as a play, so starting the second does
        // not replace the first.
        Assert.Equal(2, ((SilentAudioDevice)app.Audio.Device).PlayCount);
    }

    [Fact]
    public void Headless_host_steps_several_clients_on_one_clock()
    {
        using var host = new HeadlessHost();
        var a = host.AddClient(new AppOptions { Name = "a", Seed = 3 });
        var b = host.AddClient(new AppOptions { Name = "b", Seed = 3 });
        host.RunFor(1.0);
        // One second makes 60 frames for the client, and both clients are expected to take the
        // same number of fixed steps.
        Assert.Equal(60, a.Time.FrameCount);
        Assert.Equal(a.Time.FixedStepCount, b.Time.FixedStepCount);
        Assert.InRange(a.Time.Time, 0.99, 1.01);
    }
}
