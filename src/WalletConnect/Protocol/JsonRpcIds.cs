using System.Security.Cryptography;

namespace WalletConnect.Protocol;

/// <summary>
/// Request ids as the current SDKs make them: milliseconds since 1970 times 10^6 plus six random digits,
/// 19 digits that still fit a signed 64-bit number.
/// </summary>
public static class JsonRpcIds
{
    public static long Next(DateTimeOffset now) => (now.ToUnixTimeMilliseconds() * 1_000_000) + RandomNumberGenerator.GetInt32(1_000_000);
}
