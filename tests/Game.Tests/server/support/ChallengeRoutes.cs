using System.Text.Json;
using Nethereum.Signer;
using WalletConnect.Protocol;

namespace Game.Tests.Server.Support;

/// <summary>
/// The sign-in exchange as a stand-in game server answers it: "users/user/nonce" gives a sign-in message with a fresh
/// nonce, "users/user/sign-in" takes a message it gave with its address's personal_sign signature (each nonce once)
/// and answers a session whose token is <see cref="TokenOf"/> the address, "refresh" and "sign-out" answer as the real
/// server does. Anything else is left to the caller's routes (null).
/// </summary>
internal sealed class ChallengeRoutes
{
    private readonly HashSet<string> _issued = [];
    private int _nonces;

    /// <summary>How long the sessions it gives last.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromMinutes(10);

    public string UserId { get; init; } = "user-1";

    /// <summary>Signed messages it took, in order.</summary>
    public List<string> SignedMessages { get; } = [];

    public static string TokenOf(string address) => "session." + address.ToLowerInvariant() + ".token";

    public (int Status, string Body)? Answer(ReceivedRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var path = request.RawUrl.Split('?')[0];
        if (path.EndsWith("/users/user/nonce", StringComparison.Ordinal))
        {
            var address = Uri.UnescapeDataString(request.RawUrl.Split("address=")[1].Split('&')[0]);
            string nonce;
            lock (_issued)
            {
                nonce = "nonce" + (++_nonces).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
                _issued.Add(nonce);
            }

            var message = new SiweMessage
            {
                Scheme = "http",
                Domain = "127.0.0.1",
                Address = Nethereum.Util.AddressUtil.Current.ConvertToChecksumAddress(address),
                Statement = "0x Hi Dovra Birds!",
                Uri = "http://127.0.0.1/api/v1/users/user/sign-in",
                ChainId = 137,
                Nonce = nonce,
                IssuedAt = DateTimeOffset.UtcNow,
                ExpirationTime = DateTimeOffset.UtcNow.AddMinutes(10),
            }.ToMessage();
            return (200, JsonSerializer.Serialize(new { data = new { nonce, message }, isSuccess = true }));
        }

        if (path.EndsWith("/users/user/sign-in", StringComparison.Ordinal))
        {
            using var body = JsonDocument.Parse(request.Body);
            var text = body.RootElement.GetProperty("message").GetString()!;
            var signature = body.RootElement.GetProperty("signature").GetString()!;
            var message = SiweMessage.Parse(text);
            bool fresh;
            lock (_issued)
            {
                fresh = _issued.Remove(message.Nonce);
            }

            if (!fresh || !string.Equals(new EthereumMessageSigner().EncodeUTF8AndEcRecover(text, signature), message.Address, StringComparison.OrdinalIgnoreCase))
            {
                return (401, """{"error":"refused","isSuccess":false}""");
            }

            lock (SignedMessages)
            {
                SignedMessages.Add(text);
            }

            return (200, Grant(message.Address));
        }

        if (path.EndsWith("/users/user/refresh", StringComparison.Ordinal))
        {
            // Only refresh tokens it gave ("refresh-<address>") are live; the next token is "renewed.<address>".
            using var body = JsonDocument.Parse(request.Body);
            var refresh = body.RootElement.GetProperty("refreshToken").GetString() ?? "";
            return refresh.StartsWith("refresh-", StringComparison.Ordinal)
                ? (200, Grant(refresh["refresh-".Length..], "renewed." + refresh["refresh-".Length..]))
                : (401, """{"error":"refused","isSuccess":false}""");
        }

        if (path.EndsWith("/users/user/page-code", StringComparison.Ordinal))
        {
            return request.Headers.ContainsKey("signature") ? (200, """{"data":{"code":"c0de/+1"},"isSuccess":true}""") : (401, """{"error":"refused","isSuccess":false}""");
        }

        if (path.EndsWith("/users/user/sign-out", StringComparison.Ordinal))
        {
            return (200, """{"data":{"signedOut":true},"isSuccess":true}""");
        }

        return null;
    }

    private string Grant(string address, string? token = null) => JsonSerializer.Serialize(new
    {
        data = new
        {
            token = token ?? TokenOf(address),
            expiresAt = DateTimeOffset.UtcNow.Add(SessionLifetime).ToString("O"),
            refreshToken = "refresh-" + address.ToLowerInvariant(),
            refreshExpiresAt = DateTimeOffset.UtcNow.AddDays(30).ToString("O"),
            userId = UserId,
            walletId = address,
        },
        isSuccess = true,
    });
}
