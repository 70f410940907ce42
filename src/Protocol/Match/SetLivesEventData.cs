/*
 * Carries a lives change as a three-element array, written by ToPayload and read back by TryRead,
 * so both must keep the same element order.
 */
namespace Gameplay;

/// <summary>Payload of <see cref="GameEvents.SetLives"/>: a bird's new lives and who took them.</summary>
public readonly record struct SetLivesEventData(int Lives, RelayViewId? Killer, RelayViewId Avatar)
{
    /// <summary>
    /// A null killer still fills its slot, keeping the avatar at index 2 and the length at 3.
    /// </summary>
    public object?[] ToPayload() => [Lives, Killer?.Value, Avatar.Value];

    public static bool TryRead(object? payload, out SetLivesEventData data)
    {
        data = default;
        var a = PayloadReader.AsArray(payload, 3);
        if (a is null
            || !PayloadReader.TryInt(a[0], out var lives)
            || !PayloadReader.TryOptionalInt(a[1], out var killer)
            || !PayloadReader.TryInt(a[2], out var avatar))
        {
            return false;
        }

        data = new SetLivesEventData(lives, RelayViewId.FromRelayViewId(killer), new RelayViewId(avatar));
        return true;
    }
}
