using Engine;
using Engine.UI;
using Utils.Models.Responses;

namespace UI;

/// <summary>The leaderboard list: the top players with the signed-in player's own entry added once, by place.</summary>
public sealed class Leaderboard : Component
{
    private List<LeaderboardItemResponse> _rows = [];

    /// <summary>The pooled list that shows one row per entry (designer-set).</summary>
    public ScrollList? List { get; set; }

    public IReadOnlyList<LeaderboardItemResponse> Rows => _rows;

    public static List<LeaderboardItemResponse> Arrange(IReadOnlyList<LeaderboardItemResponse> topPlayers, LeaderboardItemResponse? currentPlayer)
    {
        var rows = topPlayers.Where(r => r is not null).ToList();
        if (currentPlayer is not null && !rows.Any(r => r.WalletId == currentPlayer.WalletId))
        {
            rows.Add(new LeaderboardItemResponse
            {
                WalletId = currentPlayer.WalletId,
                BirdId = currentPlayer.BirdId,
                RatingPoints = currentPlayer.RatingPoints,
                Place = currentPlayer.Place,
            });
        }

        // A stable sort: equal places keep their order.
        return [.. rows.OrderBy(r => r.Place)];
    }

    public void Render(IReadOnlyList<LeaderboardItemResponse>? topPlayers, LeaderboardItemResponse? currentPlayer)
    {
        if (topPlayers is null)
        {
            return;
        }

        _rows = Arrange(topPlayers, currentPlayer);
        List?.SetItems(_rows, (cell, row) => cell.GetComponent<LeaderboardRowView>()?.Render(row.BirdId, row.WalletId, row.RatingPoints, row.Place));
        List?.ScrollToTop();
    }
}
