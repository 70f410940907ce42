using Engine;
using Engine.UI;

namespace Game.MatchUi.Feel;

/// <summary>On the respawn panel: why the local bird died ("Shot down by …", "Crashed into the ground") and a line on how to avoid the next one.</summary>
public sealed class RespawnCauseView : Component
{
    private MatchEventFeed? _subscribed;

    public MatchEventFeed? Feed { get; set; }

    public Text? CauseText { get; set; }

    public Text? TipText { get; set; }

    /// <summary>The last death of the local bird, if any.</summary>
    public DeathReport? LastDeath { get; private set; }

    public void Show(DeathReport death)
    {
        ArgumentNullException.ThrowIfNull(death);
        LastDeath = death;
        if (CauseText is not null)
        {
            CauseText.Content = death.RespawnText;
        }

        if (TipText is not null)
        {
            TipText.Content = death.RespawnTip ?? string.Empty;
            TipText.GameObject.SetActive(death.RespawnTip is not null);
        }
    }

    // Lives on an object that stays active (the panel is hidden between deaths).
    protected override void Start()
    {
        _subscribed = Feed;
        if (_subscribed is not null)
        {
            _subscribed.Died += OnDied;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.Died -= OnDied;
        }
    }

    private void OnDied(DeathReport death)
    {
        if (death.LocalDied)
        {
            Show(death);
        }
    }
}
