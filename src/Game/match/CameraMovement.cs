using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Gameplay;

/// <summary>Follows the local bird, keeping the view inside the arena.</summary>
public sealed class CameraMovement : Component
{
    private Camera? _camera;
    private Transform? _target;

    public WorldBounds WorldBounds { get; set; } = WorldBounds.Default;

    public Camera? Camera => _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
    }

    public void SetTarget(Transform? target) => _target = target;

    protected override void Update()
    {
        if (_target is null || _camera is null)
        {
            return;
        }

        var goal = Goal(new Vector2(_target.Position.X, _target.Position.Y), _camera.OrthographicSize, _camera.Aspect, WorldBounds);
        var t = Math.Clamp(2f * App.Time.DeltaTime, 0f, 1f);
        var current = Transform.Position;
        Transform.Position = current + ((goal - current) * t);
    }

    /// <summary>The camera's goal: the target clamped so the view stays inside the bounds (the lower bound wins when the arena is narrower).</summary>
    public static Vector2 Goal(Vector2 target, float orthographicSize, float aspect, WorldBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        var h = orthographicSize;
        var w = h * aspect;
        var x = MathF.Max(MathF.Min(target.X, bounds.Right - w), bounds.Left + w);
        var y = MathF.Max(MathF.Min(target.Y, bounds.Top - h), bounds.Bottom + h);
        return new Vector2(x, y);
    }
}
