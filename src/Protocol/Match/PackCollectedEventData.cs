namespace Gameplay;

/// <summary>Payload of the two pack collection events: the pack's networked id.</summary>
public readonly record struct PackCollectedEventData(int PackViewId)
{
    public object?[] ToPayload() => [PackViewId];

    public static bool TryRead(object? payload, out PackCollectedEventData data)
    {
        data = default;
        var a = PayloadReader.AsArray(payload, 1);
        if (a is null || !PayloadReader.TryInt(a[0], out var id))
        {
            return false;
        }

        data = new PackCollectedEventData(id);
        return true;
    }
}
