namespace Protocol.SignIn;

/// <summary>The verdict on a session token: its claims when it holds, otherwise why not, in words for a log line or a reply.</summary>
public sealed record SessionTokenCheck(SessionClaims? Claims, SessionTokenFailure Failure, string Reason)
{
    public bool IsValid => Claims is not null;

    public static SessionTokenCheck Valid(SessionClaims claims) => new(claims, SessionTokenFailure.None, "");

    public static SessionTokenCheck Refused(SessionTokenFailure failure, string reason) => new(null, failure, reason);
}
