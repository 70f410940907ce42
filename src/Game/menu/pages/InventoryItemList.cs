/*
 * Renders each inventory row at once with its mapped name and count, then loads the icon
 * separately so that the text does not wait for it.
 */
using Engine.Rendering;

namespace UI;

/// <summary>A list of inventory rows (one view per entry), each with its item's icon from the content store.</summary>
public sealed class InventoryItemList : ListRenderer<InventoryData, InventoryItemView>
{
    public const string SpritePath = "Assets/Sprites/Resources/";

    protected override void InitializeView(InventoryItemView view, InventoryData data)
    {
        var (name, sprite) = Utils.ItemsMapper.MapEnum(data.Item);
        view.Render(name, data.Count, null, data.Item);
        _ = LoadIcon(view, data, name, SpritePath + sprite + ".png");
    }

    private async Task LoadIcon(InventoryItemView view, InventoryData data, string name, string key)
    {
        // A key absent from the content gives null, and the row keeps the transparent image that
        // Render set for its null sprite.
        var icon = App.Content.Exists(key) ? await App.Content.LoadAsync<Sprite>(key) : null;
        if (!view.IsDestroyed && icon is not null && view.Image is not null)
        {
            view.Image.Sprite = icon;
            // Restores full opacity, without which the loaded icon would stay invisible.
            view.Image.Color = Engine.Color.White;
        }

        _ = data;
        _ = name;
    }
}
