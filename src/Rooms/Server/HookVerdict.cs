namespace Rooms.Server;

/// <summary>A room hook's answer to a request: carried out, or refused with a reason told to the sender.</summary>
public readonly record struct HookVerdict(string? Refusal)
{
    public static HookVerdict Allow => default;

    public bool IsAllowed => Refusal is null;

    public static HookVerdict Refuse(string reason) => new(reason);
}
