using System.Numerics;

namespace Game.Match.Input;

/// <summary>
/// The arithmetic of an on-screen joystick: a knob moving inside a background, both measured in
/// the screen coordinates of the pointer.
/// </summary>
/// <param name="BackgroundPosition">Where the background sits (its pivot, the stick's centre).</param>
/// <param name="BackgroundSize">Width and height of the background.</param>
/// <param name="KnobSize">Width and height of the knob.</param>
/// <param name="Offset">How far the knob travels, as a fraction of the free radius.</param>
public readonly record struct JoystickGeometry(
    Vector2 BackgroundPosition,
    Vector2 BackgroundSize,
    Vector2 KnobSize,
    float Offset)
{
    /// <summary>Below this length a stick value counts as centred.</summary>
    public const float CentredLength = 0.00001f;

    /// <summary>How far the knob's centre can move from the background's on each axis.</summary>
    public Vector2 FreeRadius => (BackgroundSize - KnobSize) / 2f;

    /// <summary>
    /// The stick value for a pointer at <paramref name="screenPoint"/>: the pointer's distance from
    /// the centre over the free radius, held inside the unit circle. A pointer outside the
    /// background gives a full deflection in its direction.
    /// </summary>
    public Vector2 PointPosition(Vector2 screenPoint)
    {
        var radius = FreeRadius;
        var delta = screenPoint - BackgroundPosition;
        var point = new Vector2(PerRadius(delta.X, radius.X), PerRadius(delta.Y, radius.Y));
        return ClampToUnitCircle(point);
    }

    /// <summary>Where the knob goes for a stick value.</summary>
    public Vector2 KnobPosition(Vector2 pointPosition) =>
        BackgroundPosition + (pointPosition * FreeRadius * Offset);

    /// <summary>
    /// Scales a vector longer than 1 down to length 1; a vector of no real length becomes zero.
    /// </summary>
    public static Vector2 ClampToUnitCircle(Vector2 value)
    {
        var length = value.Length();
        if (!float.IsFinite(length) || length <= CentredLength)
        {
            return Vector2.Zero;
        }

        return length > 1f ? value / length : value;
    }

    // A knob as large as its background leaves no room to move: that axis stays centred.
    private static float PerRadius(float delta, float radius) => radius > 0f ? delta / radius : 0f;
}
