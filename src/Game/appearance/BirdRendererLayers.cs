using System.Numerics;
using Engine;
using Engine.Rendering;
using Gameplay;

namespace Game.Appearance;

/// <summary>
/// Builds the sprite layers of an in-match bird on an object, in the art's stacking order (background card,
/// body, cloak, beak, eyes, accessory, head, wings), with the sniper-eyes sprite and an optional shield layer.
/// Scene code uses it for avatars and markers.
/// </summary>
public static class BirdRendererLayers
{
    /// <summary>The shield's size against the bird.</summary>
    public const float ShieldScale = 0.75f;

    /// <summary>Adds a <see cref="BirdRenderer"/> with its eight layers to <paramref name="root"/>; layers sort from <paramref name="sortingOrder"/> up.</summary>
    public static BirdRenderer AddTo(GameObject root, int sortingOrder = 0, int sortingLayer = 0)
    {
        ArgumentNullException.ThrowIfNull(root);
        var order = sortingOrder;
        SpriteRenderer Layer(string name)
        {
            var layer = new GameObject(name, root.Transform).AddComponent<SpriteRenderer>();
            layer.SortingLayer = sortingLayer;
            layer.SortingOrder = order++;
            return layer;
        }

        var renderer = root.AddComponent<BirdRenderer>();
        renderer.Background = Layer("Background");
        renderer.Body = Layer("Body");
        renderer.Cloak = Layer("Cloak");
        renderer.Beak = Layer("Beak");
        renderer.Eyes = Layer("Eyes");
        renderer.Accessory = Layer("Accessory");
        renderer.Headwear = Layer("Head");
        renderer.Wings = Layer("Wings");
        renderer.TrailRoot = root.Transform;
        _ = LoadSniperEyesAsync(renderer);
        return renderer;
    }

    /// <summary>Adds the shield layer in front of the bird's layers.</summary>
    public static ShieldRenderer AddShield(GameObject root, int sortingOrder = 20, int sortingLayer = 0)
    {
        ArgumentNullException.ThrowIfNull(root);
        var shieldObject = new GameObject("Shield", root.Transform);
        shieldObject.Transform.LocalScale = new Vector2(ShieldScale, ShieldScale);
        var layer = shieldObject.AddComponent<SpriteRenderer>();
        layer.SortingLayer = sortingLayer;
        layer.SortingOrder = sortingOrder;
        var shields = shieldObject.AddComponent<ShieldRenderer>();
        shields.SpriteRenderer = layer;
        return shields;
    }

    private static async Task LoadSniperEyesAsync(BirdRenderer renderer)
    {
        var sprite = await renderer.App.Content.LoadAsync<Sprite>(Utils.TraitKeys.SniperEyes);
        if (!renderer.IsDestroyed && renderer.SniperEyesSprite is null)
        {
            renderer.SniperEyesSprite = sprite;
        }
    }
}
