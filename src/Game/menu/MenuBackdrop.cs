using Engine;
using Game.Menu.Title;

namespace Game.Menu;

/// <summary>Swaps the menu's painted sky for the content folder's arena art once it has loaded.</summary>
public sealed class MenuBackdrop : Component
{
    public TitleSceneLayers? Layers { get; set; }

    protected override void Start()
    {
        if (Layers is not null)
        {
            _ = Apply(Layers);
        }
    }

    private async Task Apply(TitleSceneLayers layers)
    {
        try
        {
            await layers.ApplyContentAsync(App);
        }
        catch (Exception ex)
        {
            // The painted sky stays; the menu works without the content folder.
            App.Log.Exception(ex);
        }
    }
}
