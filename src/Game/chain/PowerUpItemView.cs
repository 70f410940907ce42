/*
 * Turns an item value into the content key of its sprite and shows that sprite on an image once it
 * has loaded. Render blanks the image and starts Load without waiting for it, so a sprite that
 * fails to load leaves the icon invisible and a warning in the log.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Utils;

namespace UI;

/// <summary>One power-up icon; transparent until its sprite has loaded.</summary>
public sealed class PowerUpItemView : Component
{
    public const string SpritePrefix = "Assets/Sprites/Resources/";

    public Image? Image { get; set; }

    /// <summary>The icon's content key, or null for a value that names no item.</summary>
    public static string? SpriteKey(Items item)
    {
        // MapEnum throws for a value outside its list, and null here lets a caller filter such
        // values out. Items.DovraSeed gives "Assets/Sprites/Resources/DovraSeed.png".
        try
        {
            return SpritePrefix + ItemsMapper.MapEnum(item).SpriteName + ".png";
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public void Render(Items item)
    {
        if (Image is null)
        {
            return;
        }

        Image.Color = new Color(0f, 0f, 0f, 0f);
        if (SpriteKey(item) is { } key)
        {
            _ = Load(Image, key);
        }
    }

    private async Task Load(Image image, string key)
    {
        try
        {
            var sprite = await App.Content.LoadAsync<Sprite>(key);
            // The image can be destroyed while the load is awaited, so it is checked before it is
            // touched.
            if (sprite is not null && !image.IsDestroyed)
            {
                image.Color = Color.White;
                image.Sprite = sprite;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
        {
            App.Log.Warning($"Power-up icon {key} could not be loaded: {ex.Message}");
        }
    }
}
