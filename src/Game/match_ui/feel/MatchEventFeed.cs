using Engine;
using Game.Util;
using Gameplay;
using UI;

namespace Game.MatchUi.Feel;

/// <summary>
/// One place where the match's views hear what happens to birds: it follows every bird the match controller
/// registers and passes on their hits and lives, and the controller's deaths with the cause worked out (shot down,
/// flown into the ground, or crashed some other way). Views subscribe here instead of to each bird.
/// </summary>
public sealed class MatchEventFeed : Component
{
    /// <summary>A hit this close before a death without a killer tells how the bird crashed.</summary>
    public const double CauseWindow = 1.5;

    private readonly HashSet<PlayerMove> _followed = [];
    private readonly List<PlayerMove> _gone = [];
    private readonly Dictionary<RelayViewId, (bool Ground, double At)> _lastHits = [];
    private RoomManager? _manager;

    public RoomManager? Manager
    {
        get => _manager;
        set => _manager = value;
    }

    /// <summary>A hit was processed on this client: victim, shooter (none for the ground), bullet id, damage.</summary>
    public event Action<PlayerMove, PlayerMove?, int, int>? Hit;

    /// <summary>A bird's lives were set: the bird, lives before, lives now.</summary>
    public event Action<PlayerMove, int, int>? LivesChanged;

    /// <summary>A bird died: what happened, with names resolved while the birds still exist.</summary>
    public event Action<DeathReport>? Died;

    /// <summary>The local human bird, or none (before it registers, after the match).</summary>
    public PlayerMove? LocalBird => _manager?.FindLocalHumanBird();

    protected override void Start()
    {
        _manager ??= RoomManager.Current;
        if (_manager is not null)
        {
            _manager.PlayerDied += OnPlayerDied;
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.PlayerDied -= OnPlayerDied;
        }

        foreach (var bird in _followed)
        {
            Unfollow(bird);
        }

        _followed.Clear();
    }

    protected override void Update() => Follow();

    /// <summary>Starts following the birds registered since the last call (also called every frame).</summary>
    public void Follow()
    {
        if (_manager is null)
        {
            return;
        }

        foreach (var bird in _manager.Birds.Values)
        {
            if (_followed.Add(bird))
            {
                bird.WasHit += OnHit;
                bird.LivesChanged += OnLivesChanged;
            }
        }

        foreach (var bird in _followed)
        {
            if (bird.IsDestroyed)
            {
                _gone.Add(bird);
            }
        }

        foreach (var bird in _gone)
        {
            Unfollow(bird);
            _followed.Remove(bird);
        }

        _gone.Clear();
    }

    /// <summary>The display name of a bird: "You" for the local player's, otherwise its player's or bot's name.</summary>
    public static string NameOf(PlayerMove? bird)
    {
        if (bird is null)
        {
            return PlayerNames.Unknown;
        }

        var local = !bird.IsBot && bird.View.Owner is { IsLocal: true };
        var wallet = bird.IsBot
            ? bird.AiModel?.Address
            : bird.View.Owner?.CustomProperties.TryGetValue(PlayerProperties.Wallet, out var w) == true ? w as string : null;
        return ScoreboardItemView.Label(local, wallet);
    }

    private void Unfollow(PlayerMove bird)
    {
        bird.WasHit -= OnHit;
        bird.LivesChanged -= OnLivesChanged;
    }

    private void OnHit(PlayerMove victim, PlayerMove? shooter, int bulletId, int damage)
    {
        _lastHits[victim.RelayViewId] = (bulletId == HitEventData.GroundBulletId, App.Time.RealTime);
        Raise(() => Hit?.Invoke(victim, shooter, bulletId, damage));
    }

    private void OnLivesChanged(PlayerMove bird, int before, int now) => Raise(() => LivesChanged?.Invoke(bird, before, now));

    private void OnPlayerDied(RelayViewId dead, RelayViewId? killer)
    {
        if (_manager is null)
        {
            return;
        }

        _manager.Birds.TryGetValue(dead, out var deadBird);
        PlayerMove? killerBird = null;
        if (killer is { } killerId)
        {
            _manager.Birds.TryGetValue(killerId, out killerBird);
        }

        var cause = DeathCause.Crashed;
        if (killer is not null)
        {
            cause = DeathCause.ShotDown;
        }
        else if (_lastHits.TryGetValue(dead, out var hit) && hit.Ground && App.Time.RealTime - hit.At <= CauseWindow)
        {
            cause = DeathCause.Ground;
        }

        var local = LocalBird;
        var report = new DeathReport(
            dead,
            killer,
            cause,
            NameOf(deadBird),
            killer is null ? null : NameOf(killerBird),
            local is not null && local.RelayViewId == dead,
            local is not null && killer is { } k && local.RelayViewId == k);
        Raise(() => Died?.Invoke(report));
    }

    // A view's fault must never reach the rules that raised the event.
    private void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            App.Log.Exception(ex);
        }
    }
}
