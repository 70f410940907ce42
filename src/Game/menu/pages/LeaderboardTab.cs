/*
 * Fetches the leaderboard on each opening and swaps the loader for the list. OnEnable starts Open
 * with a fresh token; Open awaits UpdateLeaderboard, which reads the top players, obtains the
 * player's own entry and hands both to Leaderboard.Render. The token ties a running update to its
 * opening: closing or reopening the page cancels it, and an update that finds it cancelled leaves
 * the screen alone.
 */
using Engine;
using Game.Signin;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>The leaderboard page: each time it opens it shows the loader, fetches the top players and, for a signed-in
/// player, their own entry, then shows the list.</summary>
public sealed class LeaderboardTab : Component
{
    private CancellationTokenSource? _cancel;

    public Leaderboard? Leaderboard { get; set; }

    public GameObject? Loader { get; set; }

    /// <summary>The update of the latest opening.</summary>
    public Task? Updating { get; private set; }

    protected override void OnEnable()
    {
        _cancel?.Cancel();
        _cancel = new CancellationTokenSource();
        Loader?.SetActive(true);
        Leaderboard?.GameObject.SetActive(false);
        Updating = Open(_cancel.Token);
    }

    protected override void OnDisable() => _cancel?.Cancel();

    protected override void OnDestroy() => _cancel?.Dispose();

    public async Task UpdateLeaderboard(CancellationToken cancellation)
    {
        var list = await App.Services.Get<UserManager>().GetLeaderboard();
        // The requests do not receive the token, so cancelling does not stop them; it takes effect
        // only at the checks that follow each await.
        if (cancellation.IsCancellationRequested)
        {
            return;
        }

        LeaderboardItemResponse? mine = null;
        if (list is not null && App.Services.Get<IMatchmakingSession>().IsAuthenticated)
        {
            mine = await GetCurrentPlayerLeaderboardItem(list);
        }

        // With a null list, mine stays null and Leaderboard.Render returns early, keeping the rows
        // of an earlier opening.
        if (!cancellation.IsCancellationRequested)
        {
            Leaderboard?.Render(list, mine);
        }
    }

    /// <summary>The player's own entry: taken out of the list when it is there, else built from the current-place answer.</summary>
    public async Task<LeaderboardItemResponse?> GetCurrentPlayerLeaderboardItem(List<LeaderboardItemResponse> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var account = App.Services.Get<IMatchmakingSession>().AccountNumber;
        var index = list.FindIndex(r => string.Equals(r?.WalletId, account, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
        {
            var found = list[index];
            // This changes the caller's list. Leaderboard.Arrange later adds a copy of the entry
            // and sorts by Place, so a player in place 3 still shows third.
            list.RemoveAt(index);
            return found;
        }

        var place = await App.Services.Get<UserManager>().GetCurrentPlace();
        if (place?.TopGame is not { } top)
        {
            return null;
        }

        return new LeaderboardItemResponse { BirdId = top.Bird, WalletId = top.User, RatingPoints = top.RatingPoints, Place = place.Place };
    }

    private async Task Open(CancellationToken cancellation)
    {
        try
        {
            await UpdateLeaderboard(cancellation);
        }
#pragma warning disable CA1031 // A failed opening keeps the loader up; the page stays usable.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            App.Log.Exception(ex);
            return;
        }

        if (cancellation.IsCancellationRequested || IsDestroyed)
        {
            return;
        }

        Loader?.SetActive(false);
        Leaderboard?.GameObject.SetActive(true);
    }
}
