namespace Gameplay;

/// <summary>
/// Payload of <see cref="GameEvents.Hit"/>: a bullet (or the ground, id −1) struck a bird. The shooter's client appends
/// the shared-clock time of the contact, so the victim's controller can check the hit against where its bird was at
/// that moment; a hit without it (an older client) is taken as it comes.
/// </summary>
public readonly record struct HitEventData(int BulletId, int Damage, RelayViewId Victim, double? ContactTime = null)
{
    /// <summary>The bullet id that stands for a ground contact.</summary>
    public const int GroundBulletId = -1;

    public object?[] ToPayload() => ContactTime is { } time ? [BulletId, Damage, Victim.Value, time] : [BulletId, Damage, Victim.Value];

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

        // A contact time that is not a finite number is read as none: the hit still counts, unchecked.
        double? contact = a.Length > 3 && PayloadReader.TryDouble(a[3], out var time) && double.IsFinite(time) ? time : null;
        data = new HitEventData(bulletId, damage, new RelayViewId(victim), contact);
        return true;
    }
}
