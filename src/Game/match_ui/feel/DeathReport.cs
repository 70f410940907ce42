using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>One death as the views tell it: who died, who shot (if anyone), how, and the names to show.</summary>
public sealed record DeathReport(
    RelayViewId Dead,
    RelayViewId? Killer,
    DeathCause Cause,
    string DeadName,
    string? KillerName,
    bool LocalDied,
    bool LocalKilled)
{
    /// <summary>The kill-feed line: "A shot down B" or "B crashed" (the local player named "You").</summary>
    public string FeedText => Cause switch
    {
        DeathCause.ShotDown when LocalDied => $"{KillerName} shot you down",
        DeathCause.ShotDown => $"{KillerName} shot down {DeadName}",
        DeathCause.Ground => $"{DeadName} crashed into the ground",
        _ => $"{DeadName} crashed",
    };

    /// <summary>The cause on the respawn panel of the bird that died.</summary>
    public string RespawnText => Cause switch
    {
        DeathCause.ShotDown => $"Shot down by {KillerName}",
        DeathCause.Ground => "Crashed into the ground",
        _ => "Crashed",
    };

    /// <summary>A line of advice under the cause: how to avoid dying this way again.</summary>
    public string? RespawnTip => Cause switch
    {
        DeathCause.Ground => "Slow birds sink: keep your speed up near the ground.",
        DeathCause.ShotDown => "Keep turning: a bird that flies straight is easy to hit.",
        _ => null,
    };
}
