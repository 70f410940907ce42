namespace Protocol.SignIn;

/// <summary>
/// A session the game server opened: the short-lived token sent with every request (and to the room server), the
/// refresh token that gets the next one, and when each stops counting (RFC 3339).
/// </summary>
public sealed record SessionGrant
{
    public string Token { get; init; } = "";

    public string ExpiresAt { get; init; } = "";

    public string RefreshToken { get; init; } = "";

    public string RefreshExpiresAt { get; init; } = "";

    public string UserId { get; init; } = "";

    public string WalletId { get; init; } = "";

    /// <summary>This sign-in signed the player up.</summary>
    public bool IsNewPlayer { get; init; }
}
