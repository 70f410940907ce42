using Engine;
using Engine.Rendering;

namespace Game.Appearance.Gallery;

/// <summary>Puts the sprite of a content key on its object's sprite renderer once it has loaded.</summary>
public sealed class GallerySprite : Component
{
    public string Key { get; set; } = string.Empty;

    public float Size { get; set; } = 1f;

    protected override void Start() => _ = LoadAsync();

    private async Task LoadAsync()
    {
        var sprite = await App.Content.LoadAsync<Sprite>(Key);
        if (IsDestroyed || GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }

        renderer.Sprite = sprite;
        if (sprite is not null && sprite.Size.X > 0)
        {
            var scale = Size / Math.Max(sprite.Size.X, sprite.Size.Y);
            Transform.LocalScale = new System.Numerics.Vector2(scale, scale);
        }
    }
}
