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

    /// <summary>
    /// The cell's name and picture: the goggles' own view data, or for a tier that has none (every tier above the
    /// first) "D-Ray level N" with the tier's picture, so owned goggles never show as a blank tile.
    /// </summary>
    public static GogglesViewData ViewData(Goggles goggles)
    {
        ArgumentNullException.ThrowIfNull(goggles);
        try
        {
            return goggles.GetViewData();
        }
        catch (ArgumentOutOfRangeException)
        {
            var level = (int)goggles.Type + 1;
            return new GogglesViewData
            {
                Name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"D-Ray level {level}"),
                ImageName = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Tier{level}"),
            };
        }
    }

    /// <summary>The content key of the goggles' picture.</summary>
    public static string SpriteKey(Goggles goggles) => SpriteLoadPath + ViewData(goggles).ImageName + ".png";

    public async Task Render(Goggles goggles)
    {
        ArgumentNullException.ThrowIfNull(goggles);
        var view = ViewData(goggles);
        if (NameText is not null)
        {
            NameText.Content = view.Name ?? string.Empty;
        }

        var key = SpriteKey(goggles);
        var sprite = App.Content.Exists(key) ? await App.Content.LoadAsync<Sprite>(key) : null;
        if (!IsDestroyed && Image is not null)
        {
            Image.Sprite = sprite;
            Image.Color = sprite is null ? Color.White.WithAlpha(0.2f) : Color.White;
        }
    }
}
