using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Match;

namespace Gameplay;

/// <summary>
/// A marker for another bird outside the screen: it sits where the line from the local bird to
/// that bird crosses the screen boundary, fades in with the distance, and points at the bird.
/// </summary>
public sealed class EnemyAvatar : Component
{
    public const float OpacityDistance = 2.0f;

    private PlayerMove? _currentPlayer;
    private PlayerMove? _target;
    private bool _hadTarget;

    public IBirdRenderer? BirdRenderer { get; set; }

    /// <summary>The object shown while the marker is active.</summary>
    public GameObject? BirdAvatarContainer { get; set; }

    public SpriteRenderer? ArrowImage { get; set; }

    public Camera? Camera { get; set; }

    public EnemyAvatarBoundary? Boundary { get; set; }

    public PlayerMove? Target => _target;

    /// <summary>Whether the marker is shown now.</summary>
    public bool IsShown { get; private set; }

    public float Opacity { get; private set; }

    public float ArrowRotation { get; private set; }

    public PlayerMove? CurrentPlayer => _currentPlayer;

    protected override void Awake()
    {
        BirdRenderer = GetComponentInChildren<IBirdRenderer>(includeInactive: true) ?? BirdRenderer;
    }

    public void SetEnemyPlayer(PlayerMove target)
    {
        _target = target;
        _hadTarget = true;
        BirdRenderer?.Render(target.GetProperties());
    }

    public void SetCurrentPlayer(PlayerMove reference) => _currentPlayer = reference;

    protected override void LateUpdate()
    {
        if (_hadTarget && (_target is null || _target.GameObject.IsDestroyed))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (_currentPlayer is null || _target is null || Camera is null || Boundary is null)
        {
            return;
        }

        var targetPosition = _target.Position;
        var viewport = Camera.WorldToViewportPoint(targetPosition);
        if (viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f)
        {
            SetShown(false);
            return;
        }

        // Markers point from the local bird while it is in view. Out of view (dead on the ground, say) the line from
        // it to the target may miss the screen altogether, so they point from the middle of the view instead.
        var from = _currentPlayer.Position;
        var reference = Camera.WorldToViewportPoint(from);
        if (reference.X is < 0f or > 1f || reference.Y is < 0f or > 1f)
        {
            from = Camera.ViewportToWorldPoint(new Vector2(0.5f, 0.5f));
        }

        if (!TryPlace(Boundary.Boundary, from, targetPosition, out var point))
        {
            // Never left where an earlier frame put it: the camera has moved since.
            SetShown(false);
            return;
        }

        Transform.Position = point;
        SetShown(true);
        Opacity = MathF.Min(Vector2.DistanceSquared(targetPosition, point) / (OpacityDistance * OpacityDistance), 1f);
        BirdRenderer?.SetOpacity(Opacity);
        if (ArrowImage is not null)
        {
            ArrowImage.Color = ArrowImage.Color with { A = Opacity };
            ArrowRotation = BirdFlight.SignedAngle(Vector2.UnitX, targetPosition - from);
            ArrowImage.Transform.Rotation = ArrowRotation;
        }
    }

    /// <summary>Where the segment from the reference to the target first crosses a boundary line: the crossing nearest the reference.</summary>
    public static bool TryPlace(IReadOnlyList<Line> boundary, Vector2 from, Vector2 to, out Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(boundary);
        point = default;
        var found = false;
        var nearest = float.MaxValue;
        foreach (var line in boundary)
        {
            if (!LinesIntersection.AreLinesIntersecting(new Vector2(line.A.X, line.A.Y), new Vector2(line.B.X, line.B.Y), from, to, true))
            {
                continue;
            }

            if (LinesIntersection.GetLinesIntersection(out var crossing, line, new Line(new Vector3(from, 0f), new Vector3(to, 0f))))
            {
                var candidate = new Vector2(crossing.X, crossing.Y);
                var distance = Vector2.DistanceSquared(from, candidate);
                if (distance < nearest)
                {
                    nearest = distance;
                    point = candidate;
                    found = true;
                }
            }
        }

        return found;
    }

    private void SetShown(bool shown)
    {
        IsShown = shown;
        BirdAvatarContainer?.SetActive(shown);
    }
}
