using Engine;
using Engine.UI;

namespace UI;

/// <summary>One amount of the inventory's token strip.</summary>
public sealed class InventoryTokenView : Component
{
    public Text? RewardsText { get; set; }

    public void Render(string text)
    {
        if (RewardsText is not null)
        {
            RewardsText.Content = text ?? string.Empty;
        }
    }
}
