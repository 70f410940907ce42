namespace Protocol.SignIn;

/// <summary>Why a session token was refused.</summary>
public enum SessionTokenFailure
{
    None = 0,

    /// <summary>Not a token of this form: not three base64url parts, another algorithm, a claim missing or mistyped.</summary>
    Malformed = 1,

    /// <summary>Signed with a key this side does not know.</summary>
    UnknownKey = 2,

    /// <summary>The signature does not match.</summary>
    BadSignature = 3,

    /// <summary>Meant for another audience (a bird-page token offered as an API credential, say).</summary>
    WrongAudience = 4,

    /// <summary>Past its expiry time.</summary>
    Expired = 5,

    /// <summary>Its session was signed out.</summary>
    Revoked = 6,
}
