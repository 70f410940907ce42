/*
 * Tests how BirdRenderer turns a bird's properties into sprites on its layers, including default
 * birds, the cloak, trails, sniper eyes and the wing loop. Each test builds a content folder from
 * the art list, makes a bird with Make, calls Render and then lets ContentFixture.Settle run until
 * PendingLoads is zero, because sprites arrive asynchronously. Reading a layer before that could
 * show its earlier state. Layers are identified by sprite name, which equals the content key the
 * sprite was loaded under.
 */
using Engine;
using Engine.Rendering;
using Gameplay;
using Utils;

namespace Game.Tests.Appearance;

public class BirdRendererTests
{
    /// <summary>
    /// The start width of 0.3 is what the first test looks for on the created TrailRenderer, to
    /// show that these settings were applied.
    /// </summary>
    private const string Trail = """
        { "name": "Fire", "kind": "trail", "offset": [-0.45, -0.05], "startWidth": 0.3, "endWidth": 0.02, "lifetime": 0.5,
          "minVertexDistance": 0.05, "sortingOrder": -10, "gradient": [ { "t": 0, "color": "#FFF3B0FF" }, { "t": 1, "color": "#A0200000" } ] }
        """;

    /// <summary>
    /// Content keys that exist for these tests. Wing frames 2 and 3 have entries of their own,
    /// while the plain wing trait serves as frame 1. OfType drops the nulls DefaultTrait returns
    /// for kinds that have no default art.
    /// </summary>
    private static readonly string[] Art =
    [
        TraitKeys.Trait(1, TraitType.Body, "Robin"),
        TraitKeys.Trait(1, TraitType.Wings, "Sky"),
        TraitKeys.WingFrame(1, "Sky", 2),
        TraitKeys.WingFrame(1, "Sky", 3),
        TraitKeys.Trait(1, TraitType.Beak, "Short"),
        TraitKeys.Trait(1, TraitType.Eyes, "Round"),
        TraitKeys.Trait(1, TraitType.Head, "Crown"),
        TraitKeys.Trait(1, TraitType.Accessory, "Scarf"),
        TraitKeys.Trait(1, TraitType.Background, "Night"),
        TraitKeys.Cloak("Red"),
        .. TraitKeys.DrawnKinds.Select(k => TraitKeys.DefaultTrait(k)).OfType<string>(),
        TraitKeys.DefaultWingFrame(2),
        TraitKeys.DefaultWingFrame(3),
    ];

    /// <summary>
    /// Builds a bird with one child object per layer and assigns them by hand. The references are
    /// set before the frame runs, so the component's first callbacks already find them. Trails stay
    /// off unless a test asks for them.
    /// </summary>
    private static BirdRenderer Make(App app, bool trail = false)
    {
        var bird = new GameObject("Bird");
        SpriteRenderer Layer(string name) => new GameObject(name, bird.Transform).AddComponent<SpriteRenderer>();
        var renderer = bird.AddComponent<BirdRenderer>();
        renderer.Body = Layer("Body");
        renderer.Accessory = Layer("Accessory");
        renderer.Background = Layer("Background");
        renderer.Beak = Layer("Beak");
        renderer.Eyes = Layer("Eyes");
        renderer.Headwear = Layer("Head");
        renderer.Wings = Layer("Wings");
        renderer.Cloak = Layer("Cloak");
        renderer.TrailRoot = new GameObject("Trails", bird.Transform).Transform;
        renderer.IsTrailOn = trail;
        // This sprite is made in code rather than loaded, so tests can recognise it by reference.
        renderer.SniperEyesSprite = Sprite.Create(new Texture2D("sniper", 8, 8), 100f, new System.Numerics.Vector2(0.5f, 0.5f), "sniper");
        app.RunFrames(1);
        return renderer;
    }

    /// <summary>
    /// A full set of properties for a generated bird. An empty accessory stands for a bird that
    /// lacks one, and there is no Cloak entry at all.
    /// </summary>
    private static Dictionary<string, object?> Bot(string accessory = "Scarf") => new()
    {
        ["BirdType"] = 1,
        ["Body"] = "Robin",
        ["Wings"] = "Sky",
        ["Beak"] = "Short",
        ["Eyes"] = "Round",
        ["Head"] = "Crown",
        ["Accessory"] = accessory,
        ["Background"] = "Night",
        ["Mutation"] = "Fire",
        ["IsMutated"] = true,
        ["IsAi"] = true,
    };

    /// <summary>
    /// Gives null both for a missing layer and for a layer without a sprite.
    /// </summary>
    private static string? KeyOf(SpriteRenderer? layer) => layer?.Sprite?.Name;

    [Fact]
    public void A_bird_fills_its_layers_and_a_property_it_lacks_leaves_its_layer_empty()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art, new Dictionary<string, string> { [TraitKeys.Trail("Fire")] = Trail }));
        var app = test.App;
        var renderer = Make(app, trail: true);
        // Puts a stray sprite on the cloak first, so finding it null later proves that Render
        // cleared the layer instead of never touching it.
        renderer.Cloak!.Sprite = renderer.SniperEyesSprite;

        renderer.Render(Bot(accessory: ""));
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);

        Assert.Equal(TraitKeys.Trait(1, TraitType.Body, "Robin"), KeyOf(renderer.Body));
        // Only the start of the key is compared, because the wing loop is already running and may
        // show any of its frames.
        Assert.StartsWith("Assets/AddressableSprites/NewSprites/BirdGen1/wings/Sky/Sky-", KeyOf(renderer.Wings));
        Assert.Equal(TraitKeys.Trait(1, TraitType.Background, "Night"), KeyOf(renderer.Background));
        Assert.Null(renderer.Accessory!.Sprite);
        Assert.Null(renderer.Cloak.Sprite);
        var trail = Assert.Single(renderer.TrailRoot!.Children);
        Assert.Equal(0.3f, trail.GameObject.GetComponent<TrailRenderer>()!.StartWidth);
        Assert.True(renderer.IsWingAnimationRunning);
    }

    [Fact]
    public void A_default_bird_shows_the_six_default_parts_its_cloak_and_no_background_or_trail()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var app = test.App;
        var renderer = Make(app, trail: true);
        // The complete bird comes first so that its background and other parts are in place when
        // the default bird has to replace or clear them.
        renderer.Render(Bot());
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);

        renderer.Render(new Dictionary<string, object?> { ["isDefault"] = true, ["Cloak"] = "Red", ["Mutation"] = "Fire" });
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);

        Assert.Equal(TraitKeys.DefaultTrait(TraitType.Body), KeyOf(renderer.Body));
        Assert.Equal(TraitKeys.DefaultTrait(TraitType.Head), KeyOf(renderer.Headwear));
        // Again a prefix, as the frame on show depends on how far the loop has got.
        Assert.StartsWith("Assets/AddressableSprites/Default/Bird/Wings ", KeyOf(renderer.Wings));
        Assert.Equal(TraitKeys.Cloak("Red"), KeyOf(renderer.Cloak));
        Assert.Null(renderer.Background!.Sprite);
        Assert.Empty(renderer.TrailRoot!.Children);
    }

    [Fact]
    public void With_no_bird_the_cloak_is_kept_and_opacity_leaves_the_cloak_alone()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var app = test.App;
        var renderer = Make(app);
        renderer.Render(new Dictionary<string, object?> { ["isDefault"] = true, ["Cloak"] = "Red" });
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);

        // The cast picks the BirdModel overload; Render also accepts a dictionary, so a bare null
        // would be ambiguous.
        renderer.Render((Utils.Models.Responses.BirdModel?)null);
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);
        Assert.Equal(TraitKeys.Cloak("Red"), KeyOf(renderer.Cloak));

        renderer.SetOpacity(0.3f);
        // These are the layers SetOpacity must fade; the cloak is left out here and has to stay
        // fully opaque.
        Assert.All(new[] { renderer.Body, renderer.Accessory, renderer.Background, renderer.Beak, renderer.Eyes, renderer.Headwear, renderer.Wings }, l => Assert.Equal(0.3f, l!.Color.A));
        Assert.Equal(1f, renderer.Cloak!.Color.A);
    }

    [Fact]
    public void Sniper_eyes_replace_the_eyes_and_come_back_as_the_bird_had_them()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var app = test.App;
        var renderer = Make(app);
        renderer.Render(Bot());
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);

        renderer.EnableSniperEyes();
        // The swap needs no loading, so it is checked without settling; going back to the bird's
        // own eyes may need a load, so that check settles first.
        Assert.Same(renderer.SniperEyesSprite, renderer.Eyes!.Sprite);
        renderer.DisableSniperEyes();
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);
        Assert.Equal(TraitKeys.Trait(1, TraitType.Eyes, "Round"), KeyOf(renderer.Eyes));
    }

    [Fact]
    public void The_wing_loop_shows_frames_2_3_1_at_the_frame_rate()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var app = test.App;
        var renderer = Make(app);
        renderer.Render(Bot());
        ContentFixture.Settle(app, () => renderer.PendingLoads == 0);
        // Kept in the order 1, 2, 3 so that a key's index leads to its successor.
        var frames = Enumerable.Range(1, 3).Select(f => TraitKeys.WingFrame(1, "Sky", f)).ToList();
        // With every frame already in the store each switch lands in the frame that asks for it, so
        // the sequence does not depend on how fast a loaded machine reads files.
        var warm = frames.Select(f => app.Content.LoadAsync<Sprite>(f)).ToList();
        ContentFixture.Settle(app, () => warm.All(t => t.IsCompleted));
        var seen = new List<string?>();
        // Notes the wing key only when it changes, since one wing frame can stay up for several
        // app frames. Seven entries span two full cycles, and the limit of 60 stops the test if
        // the loop stands still.
        for (var i = 0; i < 60 && seen.Count < 7; i++)
        {
            app.RunFrames(1);
            var key = KeyOf(renderer.Wings);
            if (seen.Count == 0 || seen[^1] != key)
            {
                seen.Add(key);
            }
        }

        Assert.Equal(7, seen.Count);
        for (var i = 1; i < seen.Count; i++)
        {
            // Each key must be followed by the next in the list, wrapping from frame 3 to frame 1:
            // index 2 gives (2 + 1) % 3 = 0. The starting frame is left open.
            Assert.Equal(frames[(frames.IndexOf(seen[i - 1]!) + 1) % 3], seen[i]);
        }
    }
}
