using System.Numerics;

namespace Game.Match.Input;

/// <summary>
/// Turns a joystick value into steering for a bird whose forward axis is known.
/// </summary>
public static class JoystickSteering
{
    /// <summary>Turns smaller than this, in degrees, are no turn at all.</summary>
    public const float TurnDeadZoneDegrees = 2f;

    /// <summary>
    /// The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> around the
    /// screen normal, positive counter-clockwise; 0 when either has no length.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() <= 0f || to.LengthSquared() <= 0f)
        {
            return 0f;
        }

        var cross = (from.X * to.Y) - (from.Y * to.X);
        var dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    /// <summary>
    /// A turn request toward the stick: 0 inside the dead zone, 1 when the stick lies
    /// counter-clockwise of <paramref name="forward"/>, −1 otherwise.
    /// </summary>
    public static float TurnRequest(Vector2 forward, Vector2 stick)
    {
        var angle = SignedAngle(forward, stick);
        if (MathF.Abs(angle) < TurnDeadZoneDegrees)
        {
            return 0f;
        }

        return angle > 0f ? 1f : -1f;
    }

    /// <summary>Throttle from the stick's deflection: −1 centred, 1 at full deflection.</summary>
    public static float Throttle(Vector2 stick) => (2f * stick.Length()) - 1f;
}
