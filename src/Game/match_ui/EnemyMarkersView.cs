using Engine;
using Engine.Rendering;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// The off-screen markers: every bird that joins the match and is not the local player's own gets a
/// marker copied from the template, pointing from the local bird; when the local bird joins, every
/// marker takes it as its reference. Markers go with their birds.
/// </summary>
public sealed class EnemyMarkersView : Component
{
    private readonly List<EnemyAvatar> _markers = [];
    private RoomManager? _manager;

    public RoomManager? Manager { get; set; }

    /// <summary>The marker copied for each other bird; none gives no markers.</summary>
    public EnemyAvatar? Template { get; set; }

    public Camera? Camera { get; set; }

    public EnemyAvatarBoundary? Boundary { get; set; }

    /// <summary>The live markers, one per other bird.</summary>
    public IReadOnlyList<EnemyAvatar> Markers
    {
        get
        {
            _markers.RemoveAll(m => m.IsDestroyed);
            return _markers;
        }
    }

    protected override void OnEnable()
    {
        _manager = Manager ?? RoomManager.Current;
        if (_manager is null)
        {
            return;
        }

        _manager.BirdRegistered += OnBirdRegistered;
        foreach (var bird in _manager.Birds.Values.ToArray())
        {
            if (!_markers.Exists(m => ReferenceEquals(m.Target, bird)))
            {
                OnBirdRegistered(bird);
            }
        }
    }

    protected override void OnDisable()
    {
        if (_manager is not null)
        {
            _manager.BirdRegistered -= OnBirdRegistered;
            _manager = null;
        }
    }

    private void OnBirdRegistered(PlayerMove bird)
    {
        _markers.RemoveAll(m => m.IsDestroyed);
        if (bird.IsMine && !bird.IsBot)
        {
            foreach (var marker in _markers)
            {
                marker.SetCurrentPlayer(bird);
            }

            return;
        }

        if (Template is null)
        {
            return;
        }

        var copy = GameObject.Instantiate(Template);
        copy.Camera ??= Camera ?? _manager?.Camera;
        copy.Boundary ??= Boundary;
        copy.SetEnemyPlayer(bird);
        if (_manager?.FindLocalHumanBird() is { } reference)
        {
            copy.SetCurrentPlayer(reference);
        }

        _markers.Add(copy);
    }
}
