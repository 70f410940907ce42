/*
 * Shares one potion set between QuestsPanel, which fills and clears it, and the quest rows, which
 * read it while rendering. It also passes a finished switch from a row to the panel, so neither
 * needs a reference to the other.
 */
using Engine;
using Game.Menu.Pages;
using Utils;
using Utils.Models.Responses;

namespace UI.Pages.Quests;

/// <summary>The potions the player holds (for the quest switch buttons) and the notification of a switched quest; one per client.</summary>
public sealed class QuestChangeState
{
    private HashSet<Items> _potions = [];

    public event Action<BirdModel>? QuestChanged;

    public IReadOnlySet<Items> GetPotionsCache() => _potions;

    public static async Task<HashSet<Items>> GetPotions(App app)
    {
        try
        {
            var balance = await app.Services.Get<IMenuContracts>().GetItemsBalance();
            // A potion missing from the balances counts as not held, like one with a balance of
            // zero.
            return [.. new[] { Items.Potion, Items.MagicPotion }.Where(p => balance.TryGetValue(p, out var n) && n > 0)];
        }
#pragma warning disable CA1031 // A failed read gives no potions: no switch buttons.
        catch (Exception)
#pragma warning restore CA1031
        {
            app.Log.Warning("Error getting potions");
            return [];
        }
    }

    /// <summary>
    /// Puts a new set in place instead of changing the old one, so a set already handed out keeps
    /// its contents.
    /// </summary>
    public async Task UpdatePotionsCache(App app) => _potions = await GetPotions(app);

    public void ClearPotionsCache() => _potions = [];

    public void SendQuestChangedEvent(BirdModel bird) => QuestChanged?.Invoke(bird);
}
