namespace Protocol.SignIn;

/// <summary>
/// What "v1/users/user/nonce" answers: a nonce for one sign-in and the sign-in-with-Ethereum message built around it
/// (the wallet signs <see cref="Message"/> with personal_sign). The fields are the message's own, for a client that
/// checks what it is asked to sign.
/// </summary>
public sealed record SignInChallenge
{
    public string Nonce { get; init; } = "";

    public string Domain { get; init; } = "";

    public string Uri { get; init; } = "";

    public long ChainId { get; init; }

    public string Statement { get; init; } = "";

    /// <summary>RFC 3339, UTC.</summary>
    public string IssuedAt { get; init; } = "";

    /// <summary>RFC 3339, UTC: the message is refused after this.</summary>
    public string ExpirationTime { get; init; } = "";

    public string Message { get; init; } = "";
}
