namespace Gameplay;

/// <summary>
/// Payload of <see cref="GameEvents.PlayerDead"/>. Both ids travel as decimal text (the game
/// server's web hook reads them); a null killer is a death without a killer.
/// </summary>
public readonly record struct PlayerDeadEventData(RelayViewId? Killer, RelayViewId Dead)
{
    public object?[] ToPayload() => [Killer?.ToString(), Dead.ToString()];

    public static bool TryRead(object? payload, out PlayerDeadEventData data)
    {
        data = default;
        var a = PayloadReader.AsArray(payload, 2);
        if (a is null
            || !PayloadReader.TryOptionalDecimalText(a[0], out var killer)
            || !PayloadReader.TryOptionalDecimalText(a[1], out var dead)
            || dead is null)
        {
            return false;
        }

        data = new PlayerDeadEventData(RelayViewId.FromRelayViewId(killer), new RelayViewId(dead.Value));
        return true;
    }
}
