/*
 * Pairs the store's outcome with what RelayHub.PublishAsync reads next: the expiry it charges when
 * Kept, the text it returns when Refused.
 */
namespace WalletRelay;

/// <summary>What the store did with a published message.</summary>
internal sealed record RelayKeepResult(RelayKeepOutcome Outcome, DateTimeOffset ExpiresAt = default, string? Refusal = null)
{
    public static RelayKeepResult Repeated { get; } = new(RelayKeepOutcome.Repeated);

    public static RelayKeepResult Duplicate { get; } = new(RelayKeepOutcome.Duplicate);

    public static RelayKeepResult Refused(string why) => new(RelayKeepOutcome.Refused, Refusal: why);
}
