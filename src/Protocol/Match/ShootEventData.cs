/*
 * Describes one normal bullet and converts it to and from a six-element array. ToPayload and
 * TryRead share the element order, so a change to one needs the same change in the other.
 */
using System.Numerics;

namespace Gameplay;

/// <summary>Payload of <see cref="GameEvents.Shoot"/>: one normal bullet.</summary>
public readonly record struct ShootEventData(
    Vector2 Position, float Rotation, int BulletId, int Damage, double FireTime, RelayViewId Shooter)
{
    public object?[] ToPayload() => [Position, Rotation, BulletId, Damage, FireTime, Shooter.Value];

    public static bool TryRead(object? payload, out ShootEventData data)
    {
        data = default;
        var a = PayloadReader.AsArray(payload, 6);
        // The first element that fails stops the chain, and data stays default, so no half-read
        // shot gets out.
        if (a is null
            || !PayloadReader.TryVector2(a[0], out var position)
            || !PayloadReader.TryFloat(a[1], out var rotation)
            || !PayloadReader.TryInt(a[2], out var bulletId)
            || !PayloadReader.TryInt(a[3], out var damage)
            || !PayloadReader.TryDouble(a[4], out var fireTime)
            || !PayloadReader.TryInt(a[5], out var shooter))
        {
            return false;
        }

        data = new ShootEventData(position, rotation, bulletId, damage, fireTime, new RelayViewId(shooter));
        return true;
    }
}
