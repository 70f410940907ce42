/*
 * Describes one sniper bullet as a five-element array, written by ToPayload and read by TryRead in
 * the same order. It has no damage element, so the fire time and shooter sit one index earlier
 * than in ShootEventData.
 */
using System.Numerics;

namespace Gameplay;

/// <summary>Payload of <see cref="GameEvents.SniperShoot"/>: one sniper bullet.</summary>
public readonly record struct SniperShootEventData(
    Vector2 Position, float Rotation, int BulletId, double FireTime, RelayViewId Shooter)
{
    public object?[] ToPayload() => [Position, Rotation, BulletId, FireTime, Shooter.Value];

    public static bool TryRead(object? payload, out SniperShootEventData data)
    {
        data = default;
        // Five is a minimum: extra trailing elements are ignored.
        var a = PayloadReader.AsArray(payload, 5);
        if (a is null
            || !PayloadReader.TryVector2(a[0], out var position)
            || !PayloadReader.TryFloat(a[1], out var rotation)
            || !PayloadReader.TryInt(a[2], out var bulletId)
            || !PayloadReader.TryDouble(a[3], out var fireTime)
            || !PayloadReader.TryInt(a[4], out var shooter))
        {
            return false;
        }

        data = new SniperShootEventData(position, rotation, bulletId, fireTime, new RelayViewId(shooter));
        return true;
    }
}
