/*
 * Extends the normal end screen with the rating result of the match. Render first completes the
 * base screen, because the place and score used here come from the local scoreboard row it stores.
 * It then reads the published rating and place, tries to get a fresher place, looks up the league
 * and passes the computed change to the views. The awaits can outlast the screen, so destruction
 * is checked before the work goes on.
 */
using Engine;
using Game.Match.Protocol;
using Gameplay;
using Ranked;
using Utils;

namespace UI;

/// <summary>The ranked end screen: the normal screen plus the rating breakdown and the league progress it leads to.</summary>
public sealed class GameEndedScreenRanked : GameEndedScreen
{
    private bool _rankedRendered;

    public IReadOnlyList<LeagueProgressView> LeagueProgressViews { get; set; } = [];

    public MmrDataView? MmrDataView { get; set; }

    /// <summary>Answers the player's leaderboard place from the game server; null when unavailable.</summary>
    public Func<Task<int?>>? CurrentPlace { get; set; }

    public override async Task Render()
    {
        await base.Render();
        if (_rankedRendered)
        {
            return;
        }

        // Set before the place request is awaited, so a second call during that wait returns at
        // once instead of rendering twice.
        _rankedRendered = true;
        var local = RelayNetwork.Current.LocalPlayer;
        var properties = local?.CustomProperties ?? new Dictionary<string, object?>();
        // A missing or unreadable property counts as 0, for the rating and the place alike.
        var rating = properties.TryGetValue(PlayerProperties.RatingPoints, out var r) && PayloadReader.TryInt(r, out var ratingValue) ? ratingValue : 0;
        var place = properties.TryGetValue(PlayerProperties.PlaceInLeaderboard, out var p) && PayloadReader.TryInt(p, out var placeValue) ? placeValue : 0;
        try
        {
            var current = CurrentPlace is not null ? await CurrentPlace() : await DefaultCurrentPlace();
            // A null answer keeps the published place, just as a failed request does.
            if (current is { } answered)
            {
                place = answered;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            App.Log.Warning($"The current place could not be fetched; the published place stays: {ex.Message}");
        }

        if (IsDestroyed)
        {
            return;
        }

        var row = LocalPlayerScoreboardItem;
        var matchPlace = row?.Place ?? 0;
        var score = row?.Score ?? 0;
        var league = await RankedService.GetLeagueByRating(rating, place);
        if (IsDestroyed)
        {
            return;
        }

        var mmr = RankedService.GetMmrData(league, matchPlace, score);
        // The difference is added to the rating read above: 1200 with a difference of -15 gives
        // 1185, and the leagues after the game follow from that.
        var newRating = rating + mmr.PointsDifference;
        var leagues = RankedService.GetLeaguesAfterGame(league, newRating);
        if (RankedService.IsLastTwoLeagues(leagues.Current))
        {
            // With no next league, the progress views get null for it.
            leagues.Next = null;
        }

        MmrDataView?.Render(mmr.EntryCost, mmr.PlaceTaxReduction, mmr.PlacePrize, mmr.ScorePoints);
        foreach (var view in LeagueProgressViews)
        {
            view.Render(leagues.Current, leagues.Next, newRating, mmr.PointsDifference);
        }
    }

    private static async Task<int?> DefaultCurrentPlace()
    {
        var answer = await UserManager.Instance.GetCurrentPlace();
        // An answer without TopGame counts as no place, so its Place value is not used.
        return answer is { TopGame: not null } ? answer.Place : null;
    }
}
