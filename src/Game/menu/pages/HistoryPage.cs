/*
 * Loads the match history anew each time the page is enabled and shows one of three things: the
 * loader, the list or the no-history panel. OnEnable resets the panels and starts a numbered Open,
 * which awaits the history and then the birds before it touches the panels again. The list hands
 * each cell's HistoryRowView its item.
 */
using Engine;
using Engine.UI;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>The match history: each time it opens it fetches the history and the player's birds, then fills the
/// pooled list, or shows the no-history panel.</summary>
public sealed class HistoryPage : Component
{
    /// <summary>
    /// Number of the latest opening. If the page is reopened while opening 1 still waits, this
    /// becomes 2 and opening 1 returns without overwriting the newer one's panels.
    /// </summary>
    private int _opening;

    public ScrollList? HistoryScrollRectGridController { get; set; }

    public GameObject? Loader { get; set; }

    public GameObject? Content { get; set; }

    public GameObject? NoHistoryPanel { get; set; }

    public IReadOnlyList<HistoryItemResponse> Items { get; private set; } = [];

    public Task? Opening { get; private set; }

    protected override void OnEnable()
    {
        Loader?.SetActive(true);
        Content?.SetActive(false);
        NoHistoryPanel?.SetActive(false);
        Opening = Open(++_opening);
    }

    private async Task Open(int opening)
    {
        var session = App.Services.Get<UserManager>();
        HistoryResponse? history;
        try
        {
            history = await session.GetHistory();
            await session.GetMyBirds();
        }
#pragma warning disable CA1031 // A failed opening keeps the loader up; the page stays usable.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            App.Log.Exception(ex);
            return;
        }

        if (IsDestroyed || opening != _opening)
        {
            return;
        }

        // A null response, a null or empty result and a result of only null entries all end as an
        // empty list; null entries must go because a row's SetDataAsync rejects them.
        Items = history?.Result is { Length: > 0 } result ? [.. result.Where(r => r is not null)] : [];
        Loader?.SetActive(false);
        Content?.SetActive(Items.Count > 0);
        NoHistoryPanel?.SetActive(Items.Count == 0);
        if (Items.Count > 0)
        {
            HistoryScrollRectGridController?.SetItems(Items, (cell, item) => cell.GetComponent<HistoryRowView>()?.SetData(item));
            HistoryScrollRectGridController?.ScrollToTop();
        }
    }
}
