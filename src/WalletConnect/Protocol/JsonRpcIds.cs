using System.Security.Cryptography;

namespace WalletConnect.Protocol;

/// <summary>
/// JSON-RPC ids of the two kinds the protocol uses. Between peers, inside envelopes, a payload id: milliseconds
/// since 1970 times 1000 plus three random digits, 16 digits that every JSON reader holds exactly (the JavaScript
/// SDKs read anything above 2^53 as a big integer and then fail on it). Between a client and its relay, a relay id:
/// milliseconds times 10^6 plus six random digits, 19 digits that still fit a signed 64-bit number.
/// </summary>
public static class JsonRpcIds
{
    /// <summary>An id for a request to the relay (irn_publish, irn_subscribe, …).</summary>
    public static long Next(DateTimeOffset now) => (now.ToUnixTimeMilliseconds() * 1_000_000) + RandomNumberGenerator.GetInt32(1_000_000);

    /// <summary>An id for a message to the peer, sealed in an envelope (proposal, settlement, requests, pings, deletes).</summary>
    public static long NextPayload(DateTimeOffset now) => (now.ToUnixTimeMilliseconds() * 1_000) + RandomNumberGenerator.GetInt32(1_000);
}
