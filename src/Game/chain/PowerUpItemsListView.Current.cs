using Engine;
using Game.Chain;
using Utils;

namespace UI;

/// <summary>
/// The current power-ups of the running client, reached through the icon list view's static
/// members. The state lives in the client's context, so several clients in one process never
/// share it.
/// </summary>
public partial class PowerUpItemsListView
{
    private static CurrentPowerUps State => App.Current.Services.Get<CurrentPowerUps>();

    /// <summary>Raised whenever the current items are replaced.</summary>
    public static event Action? ListUpdated
    {
        add => State.ListUpdated += value;
        remove => State.ListUpdated -= value;
    }

    /// <summary>The game server's ids of the active power-ups.</summary>
    public static IReadOnlyList<string> CurrentPowerUpIds
    {
        get => State.CurrentPowerUpIds;
        set => State.CurrentPowerUpIds = value ?? [];
    }

    public static void SetCurrentItems(IEnumerable<Items> items) => State.SetCurrentItems(items);

    public static IReadOnlyList<Items> GetCurrentItems() => State.GetCurrentItems();

    public static void SetPowerUpIds(IEnumerable<string> ids) => State.SetPowerUpIds(ids);
}
