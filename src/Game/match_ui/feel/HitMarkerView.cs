using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// Confirms the player's own shots: a cross pops up where the local bird's bullet struck another bird and fades; a
/// shot that takes the last life shows a bigger gold cross and "+1".
/// </summary>
public sealed class HitMarkerView : Component
{
    public const float ShowSeconds = 0.5f;

    private float _left;
    private Vector2 _world;
    private bool _kill;

    public MatchEventFeed? Feed { get; set; }

    public RoomManager? Manager { get; set; }

    /// <summary>The marker node (anchored at the bottom left of the canvas); its group fades it.</summary>
    public UIElement? Marker { get; set; }

    public CanvasGroup? Group { get; set; }

    public Text? Cross { get; set; }

    public Text? KillText { get; set; }

    /// <summary>Hits of the local bird's bullets on other birds since the scene started.</summary>
    public int Hits { get; private set; }

    public bool IsShown => _left > 0f;

    protected override void Start()
    {
        if (Feed is not null)
        {
            Feed.Hit += OnHit;
            Feed.Died += OnDied;
        }

        Marker?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Feed is not null)
        {
            Feed.Hit -= OnHit;
            Feed.Died -= OnDied;
        }
    }

    protected override void LateUpdate()
    {
        if (_left <= 0f || Marker is null)
        {
            return;
        }

        _left -= App.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Marker.GameObject.SetActive(false);
            return;
        }

        if ((Manager ?? RoomManager.Current)?.Camera is { } camera)
        {
            Marker.AnchoredPosition = BirdScreenPoint.ToCanvas(App, camera, _world);
        }

        var t = _left / ShowSeconds;
        var pop = 1f + (0.35f * MathF.Max(0f, (t - 0.75f) * 4f));
        Marker.Transform.LocalScale = new Vector2(pop, pop) * (_kill ? 1.4f : 1f);
        if (Group is not null)
        {
            Group.Alpha = MathF.Min(1f, t * 2f);
        }
    }

    private void OnHit(PlayerMove victim, PlayerMove? shooter, int bulletId, int damage)
    {
        if (shooter is null || shooter == victim || shooter.IsBot || !shooter.IsMine)
        {
            return;
        }

        Hits++;
        Show(victim.Position, kill: false);
    }

    private void OnDied(DeathReport death)
    {
        if (death.LocalKilled && Manager?.Birds.TryGetValue(death.Dead, out var dead) == true)
        {
            Show(dead.Position, kill: true);
        }
    }

    private void Show(Vector2 world, bool kill)
    {
        _world = world;
        _kill = kill;
        _left = ShowSeconds;
        if (Cross is not null)
        {
            Cross.Color = kill ? Theme.Gold : Theme.Cream;
        }

        KillText?.GameObject.SetActive(kill);
        Marker?.GameObject.SetActive(true);
    }
}
