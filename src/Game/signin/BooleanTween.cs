using System.Numerics;
using Engine;
using Engine.UI;

namespace UI;

/// <summary>Moves its object between two positions over <see cref="MovementTime"/> seconds, towards the end while <see cref="MoveToEnd"/> is set.</summary>
public sealed class BooleanTween : Component
{
    public Vector3 StartPosition { get; set; }

    public Vector3 EndPosition { get; set; }

    public float MovementTime { get; set; } = 1f;

    public bool MoveToEnd { get; set; }

    public float CurrentTimeValue { get; set; }

    /// <summary>Designer-only: show the end position in the editor.</summary>
    public bool Preview { get; set; }

    protected override void Update()
    {
        var dt = App.Time.FrameDeltaTime;
        CurrentTimeValue = MoveToEnd ? MathF.Min(CurrentTimeValue + dt, MovementTime) : MathF.Max(CurrentTimeValue - dt, 0f);
        var t = MovementTime > 0f ? Math.Clamp(CurrentTimeValue / MovementTime, 0f, 1f) : (MoveToEnd ? 1f : 0f);
        var position = Vector3.Lerp(StartPosition, EndPosition, t);
        if (GetComponent<UIElement>() is { } element)
        {
            element.AnchoredPosition = new Vector2(position.X, position.Y);
        }
        else
        {
            Transform.LocalPosition = new Vector2(position.X, position.Y);
        }
    }
}
