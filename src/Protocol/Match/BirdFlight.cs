using System.Numerics;

namespace Gameplay;

/// <summary>
/// The flight rules of a bird: it always flies forward along its own x axis, turns at 120 degrees
/// per second, accelerates and brakes at 2 units per second², sinks when slower than its top
/// speed, and stays inside the player bounds of the arena.
/// </summary>
public static class BirdFlight
{
    private static MatchRules Rules => MatchRules.Standard;

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive; 0 when either is zero.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var cross = (from.X * to.Y) - (from.Y * to.X);
        var dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    /// <summary>The unit vector of an angle in degrees.</summary>
    public static Vector2 Direction(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>
    /// The turn value toward a wanted direction: 0 inside the dead zone, −1 when the direction
    /// lies counter-clockwise, +1 when it lies clockwise.
    /// </summary>
    public static float TurnToward(float rotation, Vector2 desired)
    {
        var angle = SignedAngle(Direction(rotation), desired);
        if (MathF.Abs(angle) < Rules.TurnDeadZone)
        {
            return 0f;
        }

        return angle > 0 ? -1f : 1f;
    }

    /// <summary>The new speed after applying throttle <paramref name="throttle"/> for <paramref name="dt"/> seconds.</summary>
    public static float Accelerate(float speed, float throttle, float dt, float maxSpeed) =>
        Math.Clamp(speed + (throttle * Rules.Acceleration * dt), 0f, maxSpeed);

    /// <summary>The new rotation after turning by <paramref name="turn"/> (−1 counter-clockwise … 1 clockwise).</summary>
    public static float Turn(float rotation, float turn, float dt) => rotation + (turn * -Rules.TurnRate * dt);

    /// <summary>Moves forward at <paramref name="speed"/>, sinks by the missing speed, and clamps into the player bounds.</summary>
    public static Vector2 Move(Vector2 position, float rotation, float speed, float maxSpeed, float dt, WorldBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        position += Direction(rotation) * speed * dt;
        position += new Vector2(0f, -1f) * (maxSpeed - speed) * dt;
        return Clamp(position, bounds);
    }

    public static Vector2 Clamp(Vector2 position, WorldBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        var x = Math.Clamp(position.X, bounds.PlayerLeft, bounds.PlayerRight);
        var y = MathF.Max(MathF.Min(position.Y, bounds.PlayerTop), bounds.Bottom);
        return new Vector2(x, y);
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, −180 … 180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = (target - current) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }

    /// <summary>
    /// The bot pilot's wanted direction: toward the nearest bird while inside the bounds scaled
    /// by 0.9 toward the origin, otherwise toward the centre of the flying area.
    /// </summary>
    public static Vector2 BotDirection(Vector2 position, Vector2? nearest, WorldBounds bounds, Vector2 worldBoundsCenter)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        var inside = position.X < 0.9f * bounds.PlayerRight
            && position.X > 0.9f * bounds.PlayerLeft
            && position.Y < 0.9f * bounds.PlayerTop
            && position.Y > 0.9f * bounds.Bottom;
        if (inside && nearest is { } target)
        {
            var toward = target - position;
            return toward.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(toward);
        }

        return worldBoundsCenter - position;
    }
}
