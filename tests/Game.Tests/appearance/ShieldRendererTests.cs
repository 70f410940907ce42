using Engine;
using Engine.Rendering;
using Gameplay;

namespace Game.Tests.Appearance;

public class ShieldRendererTests
{
    private sealed class Carrier : Component, IShieldCarrier
    {
        public int Health { get; set; } = 3;

        public IReadOnlyList<byte> PowerUps { get; set; } = [];
    }

    private static IEnumerable<string> Art() =>
        ShieldArt.DefaultRenderOrder.SelectMany(s =>
            new[] { ShieldArt.StillKey(s) }
                .Concat(Enumerable.Range(1, 7).Select(f => ShieldArt.NewFrameKey(s, f)))
                .Concat(Enumerable.Range(1, 7).Select(f => ShieldArt.CrashFrameKey(s, f))));

    [Theory]
    [InlineData(new byte[] { 6, 8, 9 }, 6, (byte)9)]
    [InlineData(new byte[] { 6, 8, 9 }, 5, (byte)6)]
    [InlineData(new byte[] { 6, 8, 9 }, 4, (byte)8)]
    [InlineData(new byte[] { 6, 8, 9 }, 3, null)]
    [InlineData(new byte[] { 6, 9 }, 5, (byte)9)]
    [InlineData(new byte[] { 6, 9 }, 4, (byte)6)]
    [InlineData(new byte[] { 6, 9 }, 6, null)]
    [InlineData(new byte[] { 1, 10 }, 4, null)]
    public void Lives_above_three_map_onto_the_shields_outermost_first(byte[] powerUps, int health, byte? shield)
    {
        using var test = new Util.TestApp();
        var renderer = new GameObject("Shield").AddComponent<ShieldRenderer>();
        renderer.Configure(powerUps);
        Assert.Equal(shield, renderer.GetCurrentShield(health));
    }

    [Fact]
    public void Shields_are_ordered_by_the_render_order()
    {
        using var test = new Util.TestApp();
        var renderer = new GameObject("Shield").AddComponent<ShieldRenderer>();
        Assert.Equal([9, 6, 8], renderer.GetOrderedShields([8, 6, 9]));
        Assert.Equal([6], renderer.GetOrderedShields([6, 6, 11]));
    }

    [Fact]
    public void Guardians_arrives_then_breaks_into_wooden_which_breaks_into_nothing()
    {
        using var test = ContentFixture.App(ContentFixture.Folder(Art()));
        var app = test.App;
        var bird = new GameObject("Bird");
        var carrier = bird.AddComponent<Carrier>();
        carrier.PowerUps = [ShieldArt.WoodenShield, 10, ShieldArt.GuardiansShield];
        var layer = new GameObject("Shield", bird.Transform).AddComponent<SpriteRenderer>();
        var shields = layer.GameObject.AddComponent<ShieldRenderer>();
        shields.SpriteRenderer = layer;
        ContentFixture.Settle(app, () => shields.SpritesLoaded);
        Assert.Equal([ShieldArt.GuardiansShield, ShieldArt.WoodenShield], shields.ActiveOrderedShields);

        carrier.Health = 5;
        shields.PlayNewAnimation(5);
        app.RunFor(2.0);
        Assert.Equal(ShieldArt.StillKey(ShieldArt.GuardiansShield), layer.Sprite?.Name);

        shields.PlayCrashAnimation(5, 1);
        carrier.Health = 4;
        app.RunFor(0.4);
        Assert.StartsWith("Assets/Sprites/Resources/Guardians-Shield-Frame-0", layer.Sprite?.Name);
        app.RunFor(3.0);
        Assert.Equal(ShieldArt.StillKey(ShieldArt.WoodenShield), layer.Sprite?.Name);

        shields.PlayCrashAnimation(4, 1);
        carrier.Health = 3;
        app.RunFor(2.0);
        Assert.Null(layer.Sprite);

        layer.Sprite = layer.Sprite ?? Sprite.Create(new Texture2D("x", 4, 4), 100f, new System.Numerics.Vector2(0.5f, 0.5f), "x");
        carrier.Health = 2;
        app.RunFor(0.1);
        Assert.Null(layer.Sprite);
    }
}
