using Engine;
using Engine.Rendering;
using Engine.UI;
using Utils.Models.Responses;

namespace UI;

/// <summary>One goggles cell of the inventory: name and picture.</summary>
public sealed class GogglesView : Component
{
    public const string SpriteLoadPath = "Assets/Sprites/Resources/Goggles/";

    public Text? NameText { get; set; }

    public Image? Image { get; set; }

    public void SetData(Goggles goggles) => _ = Render(goggles);

    public async Task Render(Goggles goggles)
    {
        ArgumentNullException.ThrowIfNull(goggles);
        var view = goggles.GetViewData();
        if (NameText is not null)
        {
            NameText.Content = view.Name ?? string.Empty;
        }

        var key = SpriteLoadPath + view.ImageName + ".png";
        var sprite = App.Content.Exists(key) ? await App.Content.LoadAsync<Sprite>(key) : null;
        if (!IsDestroyed && Image is not null)
        {
            Image.Sprite = sprite;
            Image.Color = sprite is null ? Color.White.WithAlpha(0.2f) : Color.White;
        }
    }
}
