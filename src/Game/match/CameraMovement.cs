using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Gameplay;

/// <summary>
/// Follows the local bird, keeping the view inside the arena: the first bird this client flies
/// that is not a bot becomes its target when it joins the match.
/// </summary>
public sealed class CameraMovement : Component
{
    private Camera? _camera;
    private Transform? _target;
    private RoomManager? _manager;

    public WorldBounds WorldBounds { get; set; } = WorldBounds.Default;

    /// <summary>
    /// The share of the view's height that the match's header covers at the top: the camera frames the arena in the
    /// part below it, so the arena's top edge (and a bird flying there) is never under the header.
    /// </summary>
    public float TopInset { get; set; }

    /// <summary>The match whose local bird the camera follows (the scene's controller when not set).</summary>
    public RoomManager? Manager { get; set; }

    public Camera? Camera => _camera;

    public Transform? Target => _target;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
    }

    protected override void OnEnable()
    {
        _manager = Manager ?? RoomManager.Current;
        if (_manager is null)
        {
            return;
        }

        _manager.BirdRegistered += OnBirdRegistered;
        if (_target is null && _manager.FindLocalHumanBird() is { } local)
        {
            SetTarget(local.Transform);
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

    public void SetTarget(Transform? target) => _target = target;

    private void OnBirdRegistered(PlayerMove bird)
    {
        if (bird.IsMine && !bird.IsBot)
        {
            SetTarget(bird.Transform);
        }
    }

    protected override void Update()
    {
        if (_target is null || _camera is null)
        {
            return;
        }

        var goal = Goal(new Vector2(_target.Position.X, _target.Position.Y), _camera.OrthographicSize, _camera.Aspect, WorldBounds, TopInset);
        var t = Math.Clamp(2f * App.Time.DeltaTime, 0f, 1f);
        var current = Transform.Position;
        Transform.Position = current + ((goal - current) * t);
    }

    /// <summary>
    /// The camera's goal: the target in the middle of the view's open part (below the <paramref name="topInset"/>
    /// share the header covers), clamped so that part stays inside the bounds (the lower bound wins when the arena is
    /// narrower).
    /// </summary>
    public static Vector2 Goal(Vector2 target, float orthographicSize, float aspect, WorldBounds bounds, float topInset = 0f)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        var h = orthographicSize;
        var w = h * aspect;
        var covered = 2f * h * Math.Clamp(topInset, 0f, 0.5f);
        var x = MathF.Max(MathF.Min(target.X, bounds.Right - w), bounds.Left + w);
        var y = MathF.Max(MathF.Min(target.Y + (covered / 2f), bounds.Top - h + covered), bounds.Bottom + h);
        return new Vector2(x, y);
    }
}
