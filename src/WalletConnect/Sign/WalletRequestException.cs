namespace WalletConnect.Sign;

/// <summary>
/// The wallet answered a request with an error (code 5000 when its user refused), the session is gone, or the peer
/// did not answer before the request's time ran out (<see cref="TimedOut"/>).
/// </summary>
public sealed class WalletRequestException(long code, string message, bool timedOut = false) : Exception(message)
{
    public long Code { get; } = code;

    public bool TimedOut { get; } = timedOut;
}
