namespace WalletConnect.Sign;

/// <summary>The wallet answered a request with an error (code 5000 when its user refused), or the session is gone.</summary>
public sealed class WalletRequestException(long code, string message) : Exception(message)
{
    public long Code { get; } = code;
}
