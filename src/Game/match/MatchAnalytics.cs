using Game.Server;
using Utils;

namespace Game.Match;

/// <summary>The match's analytics calls, sent as the client's analytics events (standard game type).</summary>
public sealed class MatchAnalytics(IAnalyticsClient client) : IMatchAnalytics
{
    public void GameplayStarted() => AnalyticsHelper.GameplayStarted(client, AnalyticsHelper.GameType.Standard);

    public void GameplayFinished() => AnalyticsHelper.GameplayFinished(client, AnalyticsHelper.GameType.Standard);

    public void PlayerKilled() => AnalyticsHelper.PlayerKilled(client);

    public void PlayerDied() => AnalyticsHelper.PlayerDied(client);

    public void PlayerHit() => AnalyticsHelper.PlayerHit(client);
}
