namespace GameServer.Auth;

/// <summary>A sign-in step's result, or why it was refused (<see cref="Limited"/>: a rate limit, worth a later retry).</summary>
public sealed record SignInOutcome<T>(T? Value, string Reason, bool Limited)
    where T : class
{
    public static SignInOutcome<T> Done(T value) => new(value, "", false);

    public static SignInOutcome<T> Refused(string reason, bool limited = false) => new(null, reason, limited);
}
