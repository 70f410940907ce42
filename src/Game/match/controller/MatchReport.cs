using Engine.Logging;
using Game.Match.Protocol;
using Gameplay;
using UI;

namespace Game.Match.Controller;

/// <summary>
/// The end-of-match report of this client, the "set-stats" web call, attempted at most once per
/// match: the room's name, the local counters, the score of this client's own human bird, the
/// current power-ups and, on the host, each bot's wallet address and score.
/// </summary>
public sealed class MatchReport
{
    /// <summary>True once the report has been attempted (sent or refused by the room service).</summary>
    public bool Attempted { get; private set; }

    /// <summary>
    /// Sends the report unless it was attempted already; none when it was, or when this client owns
    /// no human bird to report (a later attempt may then succeed). The payload and whether the room
    /// service took it otherwise.
    /// </summary>
    public (Dictionary<string, object?> Payload, bool Sent)? TrySend(
        RelayNetwork network,
        string roomName,
        IReadOnlyDictionary<RelayViewId, PlayerMove> birds,
        LocalPlayerStats stats,
        Log log)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(birds);
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(log);
        if (Attempted)
        {
            return null;
        }

        var bots = new Dictionary<string, int>(StringComparer.Ordinal);
        PlayerMove? local = null;
        foreach (var (id, bird) in birds)
        {
            if (!bird.View.IsOwnedLocally)
            {
                continue;
            }

            if (bird.IsBot)
            {
                if (bird.AiModel is { } model)
                {
                    bots[model.Address] = ScoreExtensions.GetScore(id);
                }
            }
            else
            {
                local ??= bird;
            }
        }

        if (local is null)
        {
            log.Warning("No local bird to report.");
            return null;
        }

        Attempted = true;
        var report = new SetStatsPayload(
            roomName,
            stats.Stats,
            ScoreExtensions.GetScore(local.RelayViewId),
            PowerUpItemsListView.CurrentPowerUpIds,
            bots);
        var payload = report.ToPayload();
        var sent = network.WebRpc(RemoteCalls.SetStats, payload);
        log.Info($"Sent: {sent}");
        return (payload, sent);
    }
}
