/*
 * Tests which shield ShieldRenderer shows for a number of lives, and how its arrival and crash
 * animations lead from one picture to the next. Lives above three each stand for one shield, and
 * the outermost shield goes first. The lookup tests need a bare app, while the animation test
 * loads art, advances the app's clock and reads the sprite on the layer.
 */
using Engine;
using Engine.Rendering;
using Game.Appearance;
using Game.Match;
using Gameplay;
using Utils;

namespace Game.Tests.Appearance;

public class ShieldRendererTests
{
    /// <summary>
    /// Gives 15 keys per shield: one still, seven arrival frames and seven crash frames.
    /// </summary>
    private static IEnumerable<string> Art() =>
        ShieldHealthModel.DefaultRenderOrder.SelectMany(s =>
            new[] { ShieldArt.StillKey(s) }
                .Concat(Enumerable.Range(1, 7).Select(f => ShieldArt.NewFrameKey(s, f)))
                .Concat(Enumerable.Range(1, 7).Select(f => ShieldArt.CrashFrameKey(s, f))));

    /// <summary>
    /// The lives above three count the shields still standing, and the outer ones are lost first.
    /// With three shields and 5 lives, two remain, so the second in order, wooden, is shown. Two
    /// shields with 6 lives would need three, and the answer is null, as it is at 3 lives or with
    /// no shield among the items.
    /// </summary>
    [Theory]
    [InlineData(new[] { Items.WoodenShield, Items.FeebleStickShield, Items.GuardiansShield }, 6, Items.GuardiansShield)]
    [InlineData(new[] { Items.WoodenShield, Items.FeebleStickShield, Items.GuardiansShield }, 5, Items.WoodenShield)]
    [InlineData(new[] { Items.WoodenShield, Items.FeebleStickShield, Items.GuardiansShield }, 4, Items.FeebleStickShield)]
    [InlineData(new[] { Items.WoodenShield, Items.FeebleStickShield, Items.GuardiansShield }, 3, null)]
    [InlineData(new[] { Items.WoodenShield, Items.GuardiansShield }, 5, Items.GuardiansShield)]
    [InlineData(new[] { Items.WoodenShield, Items.GuardiansShield }, 4, Items.WoodenShield)]
    [InlineData(new[] { Items.WoodenShield, Items.GuardiansShield }, 6, null)]
    [InlineData(new[] { Items.Fiber, Items.Slingshot }, 4, null)]
    public void Lives_above_three_map_onto_the_shields_outermost_first(Items[] powerUps, int health, Items? shield)
    {
        using var test = new Util.TestApp();
        var renderer = new GameObject("Shield").AddComponent<ShieldRenderer>();
        renderer.Configure(powerUps);
        Assert.Equal(shield, renderer.GetCurrentShield(health));
    }

    /// <summary>
    /// The order of the input does not matter, a repeated shield counts once, and items that are no
    /// shields are dropped.
    /// </summary>
    [Fact]
    public void Shields_are_ordered_by_the_render_order()
    {
        using var test = new Util.TestApp();
        var renderer = new GameObject("Shield").AddComponent<ShieldRenderer>();
        Assert.Equal([Items.GuardiansShield, Items.WoodenShield, Items.FeebleStickShield], renderer.GetOrderedShields([Items.FeebleStickShield, Items.WoodenShield, Items.GuardiansShield]));
        Assert.Equal([Items.WoodenShield], renderer.GetOrderedShields([Items.WoodenShield, Items.WoodenShield, Items.Potion]));
    }

    [Fact]
    public void Guardians_arrives_then_breaks_into_wooden_which_breaks_into_nothing()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art()));
        var app = test.App;
        // The lambda given to Configure captures this variable, so each later assignment changes
        // the lives that the renderer reads.
        var health = 3;
        var layer = new GameObject("Shield").AddComponent<SpriteRenderer>();
        var shields = layer.GameObject.AddComponent<ShieldRenderer>();
        shields.SpriteRenderer = layer;
        shields.Configure([Items.WoodenShield, Items.Slingshot, Items.GuardiansShield], () => health);
        ContentFixture.Settle(app, () => shields.SpritesLoaded);
        Assert.Equal([Items.GuardiansShield, Items.WoodenShield], shields.ActiveOrderedShields);

        // Two shields on three lives make 5, so the outer one, Guardians, has to be left standing
        // when its arrival ends.
        health = 5;
        shields.PlayNewAnimation(5);
        app.RunFor(2.0);
        Assert.Equal(ShieldArt.StillKey(Items.GuardiansShield), layer.Sprite?.Name);

        // The crash call gets the 5 lives before the hit and the 1 that is lost. After 0.4 seconds
        // a Guardians frame must still be on the layer; the wooden still follows once the
        // animation has had time to end.
        shields.PlayCrashAnimation(5, 1);
        health = 4;
        app.RunFor(0.4);
        Assert.StartsWith("Assets/Sprites/Resources/Guardians-Shield-Frame-0", layer.Sprite?.Name);
        app.RunFor(3.0);
        Assert.Equal(ShieldArt.StillKey(Items.WoodenShield), layer.Sprite?.Name);

        shields.PlayCrashAnimation(4, 1);
        health = 3;
        app.RunFor(2.0);
        Assert.Null(layer.Sprite);

        // A sprite is planted by hand, and no animation is started. The renderer has to clear it
        // by itself, since 2 lives leave no shield.
        layer.Sprite = Sprite.Create(new Texture2D("x", 4, 4), 100f, new System.Numerics.Vector2(0.5f, 0.5f), "x");
        health = 2;
        app.RunFor(0.1);
        Assert.Null(layer.Sprite);
    }
}
