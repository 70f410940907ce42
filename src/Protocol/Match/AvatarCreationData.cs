namespace Gameplay;

/// <summary>Creation data of a bird: [0] true for a bot, [1] the bot record as JSON or null.</summary>
public readonly record struct AvatarCreationData(bool IsBot, string? BotJson)
{
    /// <summary>The creation data of a human bird.</summary>
    public static AvatarCreationData Human => new(false, null);

    public object?[] ToPayload() => [IsBot, BotJson];

    public static bool TryRead(object? payload, out AvatarCreationData data)
    {
        data = default;
        var a = PayloadReader.AsArray(payload, 2);
        if (a is null || !PayloadReader.TryBool(a[0], out var isBot) || a[1] is not (null or string))
        {
            return false;
        }

        data = new AvatarCreationData(isBot, a[1] as string);
        return true;
    }
}
