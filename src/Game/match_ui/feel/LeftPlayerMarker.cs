using Engine;
using Engine.UI;
using Game.Match.Protocol;
using Gameplay;
using UI;

namespace Game.MatchUi.Feel;

/// <summary>
/// Marks the scoreboard rows of players who left the room: the row dims and says "LEFT". A row's bird that is gone,
/// or whose owner is no longer in the room, counts as left; bots never leave (a new host takes them over).
/// </summary>
public sealed class LeftPlayerMarker : Component
{
    public const string LeftLabelName = "Left Label";
    public const float CheckInterval = 0.25f;

    private readonly HashSet<RelayViewId> _left = [];
    private float _next;

    public Scoreboard? Scoreboard { get; set; }

    /// <summary>Builds the "LEFT" tag on a row (the scene's look).</summary>
    public Func<ScoreboardItemView, GameObject>? TagFactory { get; set; }

    public IReadOnlyCollection<RelayViewId> Left => _left;

    public static bool HasLeft(PlayerMove? bird, RelayNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        if (bird is null || bird.IsDestroyed)
        {
            return true;
        }

        if (bird.IsBot || bird.View.IsRoomObject)
        {
            return false;
        }

        var owner = bird.View.OwnerActorNumber;
        return !network.Players.Any(p => p.ActorNumber == owner);
    }

    protected override void Update()
    {
        _next -= App.Time.UnscaledDeltaTime;
        if (_next > 0f || Scoreboard is null || !App.Services.TryGet<RelayNetwork>(out var network) || !network.InRoom)
        {
            return;
        }

        _next = CheckInterval;
        foreach (var row in Scoreboard.Views)
        {
            if (_left.Contains(row.RelayViewId) || row.IsDestroyed)
            {
                continue;
            }

            if (HasLeft(Scoreboard.FindBird(row.RelayViewId), network))
            {
                Mark(row);
            }
        }
    }

    private void Mark(ScoreboardItemView row)
    {
        _left.Add(row.RelayViewId);
        var group = row.GetComponent<CanvasGroup>() ?? row.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.45f;
        TagFactory?.Invoke(row);
    }
}
