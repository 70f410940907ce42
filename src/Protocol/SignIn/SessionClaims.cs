namespace Protocol.SignIn;

/// <summary>
/// What a session token says: the player (the game server's user id and the wallet that signed in), the session it
/// belongs to (so that a sign-out revokes every token of it), for whom it is meant, and when it was made and stops
/// counting. A bird-page token also carries the page's CSRF value.
/// </summary>
public sealed record SessionClaims
{
    /// <summary>The audience of the game's own tokens: the game server's API and the room servers.</summary>
    public const string PlayerAudience = "player";

    /// <summary>The audience of a bird page's session (a cookie of the site, never an API credential).</summary>
    public const string PageAudience = "bird-page";

    public required string UserId { get; init; }

    /// <summary>The wallet address that signed the sign-in message, lowercase.</summary>
    public required string Wallet { get; init; }

    public required string SessionId { get; init; }

    public required DateTimeOffset IssuedAt { get; init; }

    public required DateTimeOffset ExpiresAt { get; init; }

    public string Audience { get; init; } = PlayerAudience;

    /// <summary>The CSRF value a bird page's forms must echo (page tokens only).</summary>
    public string? Csrf { get; init; }
}
