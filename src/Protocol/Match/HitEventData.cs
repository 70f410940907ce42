namespace Gameplay;

/// <summary>Payload of <see cref="GameEvents.Hit"/>: a bullet (or the ground, id −1) struck a bird.</summary>
public readonly record struct HitEventData(int BulletId, int Damage, RelayViewId Victim)
{
    /// <summary>The bullet id that stands for a ground contact.</summary>
    public const int GroundBulletId = -1;

    public object?[] ToPayload() => [BulletId, Damage, Victim.Value];

    public static bool TryRead(object? payload, out HitEventData data)
    {
        data = default;
        var a = PayloadReader.AsArray(payload, 3);
        if (a is null
            || !PayloadReader.TryInt(a[0], out var bulletId)
            || !PayloadReader.TryInt(a[1], out var damage)
            || !PayloadReader.TryInt(a[2], out var victim))
        {
            return false;
        }

        data = new HitEventData(bulletId, damage, new RelayViewId(victim));
        return true;
    }
}
