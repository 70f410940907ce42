/*
 * Checks how BirdRendererUI turns a bird model into sprites on its part images. Each test builds
 * an app over a content folder holding the Art keys, makes a view with Make, hands Render a model
 * from Bird, and reads back alpha, sprite names and the DNA badge. Sprites arrive asynchronously,
 * so a test that looks at loaded art first lets the app settle until PendingLoads is zero. The
 * badge is read straight after Render, without that wait.
 */
using Engine;
using Engine.UI;
using UI;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Appearance;

public class BirdRendererUITests
{
    /// <summary>
    /// Holds the keys that the test content folder can serve. "Robin", "Sky", "Scarf" and "Night"
    /// match the names used by Bird, while the eyes named "Missing" are left out on purpose so that
    /// one lookup fails. OfType drops the null that DefaultTrait gives for a kind without default
    /// art.
    /// </summary>
    private static readonly string[] Art =
    [
        TraitKeys.Trait(1, TraitType.Body, "Robin"),
        TraitKeys.Trait(1, TraitType.Wings, "Sky"),
        TraitKeys.WingFrame(1, "Sky", 2),
        TraitKeys.WingFrame(1, "Sky", 3),
        TraitKeys.Trait(1, TraitType.Accessory, "Scarf"),
        TraitKeys.Trait(1, TraitType.Background, "Night"),
        .. TraitKeys.DrawnKinds.Select(k => TraitKeys.DefaultTrait(k)).OfType<string>(),
    ];

    /// <summary>
    /// Every part, and both switches, must be set before RunFrames(1), because that frame is the
    /// first one the view lives through. Headwear is left without assertions, but it is wired like
    /// the rest.
    /// </summary>
    private static BirdRendererUI Make(App app, bool background = true, bool animate = false)
    {
        var root = new GameObject("Bird View");
        Image Part(string name) => new GameObject(name, root.Transform).AddComponent<Image>();
        var view = root.AddComponent<BirdRendererUI>();
        view.Body = Part("Body");
        view.Accessory = Part("Accessory");
        view.Beak = Part("Beak");
        view.Eyes = Part("Eyes");
        view.Headwear = Part("Head");
        view.Wings = Part("Wings");
        view.Cloak = Part("Cloak");
        view.Background = Part("Background");
        view.DNA = new GameObject("DNA", root.Transform);
        view.RenderBackground = background;
        view.PlayAnimation = animate;
        app.RunFrames(1);
        return view;
    }

    /// <summary>
    /// An empty accessory or background string means the bird has no such trait. Beak, headwear and
    /// cloak are not set at all, which gives a second way for a layer to be absent.
    /// </summary>
    private static BirdModel Bird(string accessory, bool mutated = true, string background = "Night") => new()
    {
        BirdType = 1,
        IsMutated = mutated,
        Name = "Robin Hood",
        Attributes = new BirdAttributes
        {
            Body = new() { Display = "Robin" },
            Wings = new() { Display = "Sky" },
            Accessory = new() { Display = accessory },
            Background = new() { Display = background },
            Eyes = new() { Display = "Missing" },
        },
    };

    /// <summary>
    /// The scarf is drawn first, so the later alpha of 0 proves that the second Render cleared the
    /// layer and that it was not merely blank from the start. Errors collects messages of every
    /// level, and the check looks for the one that names the missing eyes.
    /// </summary>
    [Fact]
    public void An_empty_trait_is_transparent_and_missing_art_is_logged_not_left_from_the_previous_bird()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var app = test.App;
        var errors = new List<string>();
        app.Log.MessageReceived += (message, _, level) => errors.Add(message);
        var view = Make(app);

        view.Render(Bird("Scarf"));
        ContentFixture.Settle(app, () => view.PendingLoads == 0);
        Assert.Equal(1f, view.Accessory!.Color.A);

        view.Render(Bird(""));
        ContentFixture.Settle(app, () => view.PendingLoads == 0);
        Assert.Equal(0f, view.Accessory.Color.A);
        Assert.Equal(0f, view.Eyes!.Color.A);
        Assert.Equal(0f, view.Beak!.Color.A);
        Assert.Equal(0f, view.Cloak!.Color.A);
        Assert.Equal(1f, view.Body!.Color.A);
        Assert.Contains("Trait not found: eyes/eyes_Missing", errors);
        Assert.True(view.DNA!.ActiveSelf);
        Assert.True(view.Body.PreserveAspect);
        Assert.False(view.Background!.PreserveAspect);
    }

    /// <summary>
    /// Two ways to lose the card: the view does not render backgrounds although the bird names
    /// "Night", or it does and the name is empty. Both must hide the badge even though the bird is
    /// mutated.
    /// </summary>
    [Theory]
    [InlineData(false, "Night")]
    [InlineData(true, "")]
    public void A_mutated_bird_without_its_background_card_hides_the_badge(bool renderBackground, string background)
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var view = Make(test.App, renderBackground);
        // Switching the badge on by hand makes the final check meaningful, since Render itself
        // then has to switch it off.
        view.DNA!.SetActive(true);
        view.Render(Bird("Scarf", mutated: true, background));
        Assert.False(view.DNA.ActiveSelf);
    }

    /// <summary>
    /// The first Render must really show the badge, or its absence afterwards would prove nothing.
    /// The null is cast so that the compiler knows which type of argument is meant.
    /// </summary>
    [Fact]
    public void Drawing_no_bird_after_a_mutated_one_takes_its_card_and_badge_away()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var view = Make(test.App, true);
        view.Render(Bird("Scarf", mutated: true, "Night"));
        Assert.True(view.DNA!.ActiveSelf);

        // Signed out: the presenter draws no bird, and the default art has no card.
        view.Render((Utils.Models.Responses.BirdModel?)null);
        Assert.False(view.DNA.ActiveSelf);
        Assert.Equal(0f, view.Background!.Color.A);
    }

    [Fact]
    public void With_animation_cleared_no_wing_frames_are_requested()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art));
        var app = test.App;
        var still = Make(app, animate: false);
        still.Render(Bird("Scarf"));
        ContentFixture.Settle(app, () => still.PendingLoads == 0);
        // Ten more frames give a late wing request the chance to show up before the sprites are
        // checked.
        app.RunFrames(10);
        Assert.All(still.WingSprites, Assert.Null);
        Assert.False(still.IsWingAnimationRunning);
        Assert.Equal(TraitKeys.Trait(1, TraitType.Wings, "Sky"), still.Wings!.Sprite!.Name);

        // The same bird with animation on is the counterpart: its wing frames load and the
        // animation runs, so the nulls above come from the switch and not from missing art.
        var flapping = Make(app, animate: true);
        flapping.Render(Bird("Scarf"));
        ContentFixture.Settle(app, () => flapping.PendingLoads == 0);
        Assert.All(flapping.WingSprites, Assert.NotNull);
        Assert.True(flapping.IsWingAnimationRunning);
    }
}
