using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using GameServer.Seeding;
using GameServer.Storage;
using Nethereum.Util;
using Protocol.SignIn;
using WalletConnect.Protocol;

namespace GameServer.Auth;

/// <summary>
/// Sign-in by challenge and the sessions it opens. A wallet asks for a nonce, signs (personal_sign) a sign-in message
/// carrying that nonce and the greeting as its statement, and gets a short-lived session token and a refresh token
/// for it; only the answer to a nonce this server issued signs a player in (or up). The token is an ES256 JWT that the
/// game server and the room servers check offline with the server's public key; the key is kept in the database, so
/// every instance of one deployment signs and checks with the same one. A sign-out revokes the session: the game
/// server checks the session on every request, and the room servers fetch the sessions signed out since their tokens
/// were made (<see cref="RevokedSince"/>), which is short because tokens are.
/// </summary>
public sealed class SessionService : IDisposable
{
    /// <summary>Polygon's chain id, the only one a sign-in message may name.</summary>
    public const long ChainId = 137;

    private const string KeyStateName = "session_signing_key";
    private const int NonceBytes = 16;

    /// <summary>Nonces a single address may hold open at once; older ones must be used or expire first.</summary>
    private const int MaxOpenNoncesPerAddress = 8;

    private static readonly TimeSpan PageCodeLifetime = TimeSpan.FromMinutes(1);

    /// <summary>How long a bird page stays signed in after the game opened it.</summary>
    private static readonly TimeSpan PageSessionLifetime = TimeSpan.FromMinutes(30);

    private readonly GameServerServices _services;
    private readonly SessionKey _key;
    private readonly SessionKey _publicKey;
    private readonly Operations.TokenBucket? _signUps;

    private SessionService(GameServerServices services, SessionKey key)
    {
        _services = services;
        _key = key;
        _publicKey = key.PublicOnly();
        Keys = new SessionKeySet([_publicKey]);
        _signUps = services.Options.SignUpsPerMinute > 0
            ? new Operations.TokenBucket(services.Options.SignUpsPerMinute / 60.0, Math.Max(1, services.Options.SignUpsPerMinute / 6.0))
            : null;
    }

    /// <summary>The public keys tokens are checked with (what "session-keys" publishes).</summary>
    public SessionKeySet Keys { get; }

    private GameServerOptions Options => _services.Options;

    /// <summary>The service with the deployment's signing key, made and stored at the first start of its database.</summary>
    public static async Task<SessionService> Open(GameServerServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        await using var connection = await services.Database.OpenAsync();
        var stored = await ServerState.Get(connection, KeyStateName);
        if (stored is null)
        {
            using var made = SessionKey.Create();
            await using (var transaction = await connection.BeginTransactionAsync())
            {
                // Two instances starting at once: the first insert wins and both read it back.
                await ServerState.TrySet(connection, transaction, KeyStateName, Convert.ToBase64String(made.ExportPrivateKey()));
                await transaction.CommitAsync();
            }

            stored = await ServerState.Get(connection, KeyStateName) ?? throw new InvalidOperationException("The session key was not stored.");
        }

        return new SessionService(services, SessionKey.FromPrivateKey(Convert.FromBase64String(stored)));
    }

    /// <summary>A fresh nonce for <paramref name="address"/> and the message its wallet is to sign.</summary>
    public async Task<SignInOutcome<SignInChallenge>> Challenge(string? address, string domain, string uri)
    {
        if (address is null || !AddressUtil.Current.IsValidEthereumAddressHexFormat(address))
        {
            return SignInOutcome<SignInChallenge>.Refused("the address is not \"0x\" and 40 hexadecimal digits");
        }

        if (IsDemo(address) && !Options.Development)
        {
            return SignInOutcome<SignInChallenge>.Refused("the demo account signs in only on a development server");
        }

        var now = _services.Clock.GetUtcNow();
        var nowMs = now.ToUnixTimeMilliseconds();
        await using var connection = await _services.Database.OpenAsync();
        if (await SessionStore.OpenNonces(connection, address, nowMs) >= MaxOpenNoncesPerAddress)
        {
            return SignInOutcome<SignInChallenge>.Refused("too many sign-ins of this address are waiting; finish one or wait a few minutes", limited: true);
        }

        // Letters and digits only, as a sign-in message's nonce must be.
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(NonceBytes));
        var expires = now + Options.SignInMessageLifetime;
        await SessionStore.AddNonce(connection, nonce, address, expires.ToUnixTimeMilliseconds());
        if (RandomNumberGenerator.GetInt32(64) == 0)
        {
            await SessionStore.DropExpiredNonces(connection, nowMs);
        }

        var message = new SiweMessage
        {
            Domain = domain,
            Address = AddressUtil.Current.ConvertToChecksumAddress(address),
            Statement = SignInGreeting.Text,
            Uri = uri,
            ChainId = ChainId,
            Nonce = nonce,
            IssuedAt = now,
            ExpirationTime = expires,
        };
        return SignInOutcome<SignInChallenge>.Done(new SignInChallenge
        {
            Nonce = nonce,
            Domain = domain,
            Uri = uri,
            ChainId = ChainId,
            Statement = SignInGreeting.Text,
            IssuedAt = SiweMessage.Time(now),
            ExpirationTime = SiweMessage.Time(expires),
            Message = message.ToMessage(),
        });
    }

    /// <summary>
    /// Checks a signed sign-in message (form, domain, chain, statement, times, signer, nonce taken once) and opens a
    /// session for its signer, signing the player up at the first sign-in.
    /// </summary>
    public async Task<SignInOutcome<SessionGrant>> SignIn(string? text, string? signature, string domain)
    {
        if (!SiweMessage.TryParse(text, out var message, out var error))
        {
            return SignInOutcome<SessionGrant>.Refused("the sign-in message is not a sign-in-with-Ethereum message: " + error);
        }

        var now = _services.Clock.GetUtcNow();
        var problem = message!.Domain != domain ? $"the message is for \"{message.Domain}\", not \"{domain}\""
            : message.ChainId != ChainId ? $"the message names chain {message.ChainId}, not {ChainId}"
            : message.Statement != SignInGreeting.Text ? "the message's statement is not the greeting"
            : message.ExpirationTime is not { } expiry ? "the message has no expiration time"
            : expiry <= now ? "the message has expired: ask for a new one"
            : message.IssuedAt > now + SessionTokens.FutureSkew ? "the message was issued in the future"
            : message.NotBefore is { } notBefore && notBefore > now ? "the message is not valid yet"
            : null;
        if (problem is not null)
        {
            return SignInOutcome<SessionGrant>.Refused(problem);
        }

        var signer = SignatureVerifier.RecoverMessage(text!, signature);
        if (signer is null || !string.Equals(signer, message.Address, StringComparison.Ordinal))
        {
            return SignInOutcome<SessionGrant>.Refused("the signature is not the message's address's signature of it");
        }

        if (IsDemo(signer) && !Options.Development)
        {
            return SignInOutcome<SessionGrant>.Refused("the demo account signs in only on a development server");
        }

        var nowMs = now.ToUnixTimeMilliseconds();
        await using var connection = await _services.Database.OpenAsync();
        if (!await SessionStore.TakeNonce(connection, message.Nonce, signer, nowMs))
        {
            return SignInOutcome<SessionGrant>.Refused("the nonce was not issued to this address, was used already or has expired: ask for a new one");
        }

        var user = await UserStore.FindByWallet(connection, signer);
        var isNew = false;
        if (user is null)
        {
            if (_signUps is { } bucket && await _services.Limiter.TakeAsync("signups", bucket) == 0)
            {
                return SignInOutcome<SessionGrant>.Refused("too many new players at the moment; try again in a minute", limited: true);
            }

            await using var transaction = await connection.BeginTransactionAsync();
            (user, isNew) = await UserStore.GetOrCreate(connection, transaction, signer, nowMs);
            if (isNew && Options.StarterBird)
            {
                await BirdStore.Insert(connection, transaction, BirdFactory.Random(user.Id, Random.Shared, now + TimeSpan.FromDays(7), now));
            }

            await transaction.CommitAsync();
        }

        var sessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var refresh = NewRefreshToken();
        await SessionStore.Open(connection, null, sessionId, user.Id, Hash(refresh), nowMs, (now + Options.RefreshLifetime).ToUnixTimeMilliseconds());
        return SignInOutcome<SessionGrant>.Done(Grant(user.Id, signer, sessionId, refresh, now) with { IsNewPlayer = isNew });
    }

    /// <summary>A new token and refresh token for a live session's refresh token (the old refresh token is spent).</summary>
    public async Task<SignInOutcome<SessionGrant>> Refresh(string? refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 200)
        {
            return SignInOutcome<SessionGrant>.Refused("no refresh token");
        }

        var now = _services.Clock.GetUtcNow();
        var fresh = NewRefreshToken();
        await using var connection = await _services.Database.OpenAsync();
        var session = await SessionStore.Rotate(connection, Hash(refreshToken), Hash(fresh), now.ToUnixTimeMilliseconds(), (now + Options.RefreshLifetime).ToUnixTimeMilliseconds());
        if (session is not { } open)
        {
            return SignInOutcome<SessionGrant>.Refused("the refresh token is not a live session's: sign in again");
        }

        var user = await UserStore.FindById(connection, open.UserId);
        return user is null
            ? SignInOutcome<SessionGrant>.Refused("the session's player is gone: sign in again")
            : SignInOutcome<SessionGrant>.Done(Grant(user.Id, user.Wallet, open.Id, fresh, now));
    }

    /// <summary>Revokes the session: its tokens and refresh token are refused from now on.</summary>
    public async Task SignOut(SessionClaims claims)
    {
        ArgumentNullException.ThrowIfNull(claims);
        await using var connection = await _services.Database.OpenAsync();
        await SessionStore.Revoke(connection, claims.SessionId, _services.NowMs);
    }

    /// <summary>The token's claims when it is one of ours, for players, unexpired and of a session not signed out.</summary>
    public async Task<SessionTokenCheck> Check(string? token)
    {
        var check = SessionTokens.Read(token, Keys.Find, SessionClaims.PlayerAudience, _services.Clock.GetUtcNow());
        if (!check.IsValid)
        {
            return check;
        }

        await using var connection = await _services.Database.OpenAsync();
        return await SessionStore.IsOpen(connection, check.Claims!.SessionId)
            ? check
            : SessionTokenCheck.Refused(SessionTokenFailure.Revoked, "the session was signed out");
    }

    /// <summary>A one-time code (a minute) the game opens a bird page with, for the player's session.</summary>
    public async Task<string> IssuePageCode(SessionClaims claims)
    {
        ArgumentNullException.ThrowIfNull(claims);
        var code = NewRefreshToken();
        await using var connection = await _services.Database.OpenAsync();
        await SessionStore.AddPageCode(connection, Hash(code), claims.SessionId, claims.UserId, (_services.Clock.GetUtcNow() + PageCodeLifetime).ToUnixTimeMilliseconds());
        return code;
    }

    /// <summary>
    /// The page session a one-time code is exchanged for (a token for the bird pages alone, with the CSRF value their
    /// forms echo), or null when the code is unknown, used or expired, or its session was signed out.
    /// </summary>
    public async Task<(string Token, SessionClaims Claims)?> OpenPageSession(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 100)
        {
            return null;
        }

        var now = _services.Clock.GetUtcNow();
        await using var connection = await _services.Database.OpenAsync();
        if (await SessionStore.TakePageCode(connection, Hash(code), now.ToUnixTimeMilliseconds()) is not { } taken
            || !await SessionStore.IsOpen(connection, taken.SessionId) || await UserStore.FindById(connection, taken.UserId) is not { } user)
        {
            return null;
        }

        var issued = DateTimeOffset.FromUnixTimeSeconds(now.ToUnixTimeSeconds());
        var claims = new SessionClaims
        {
            Audience = SessionClaims.PageAudience,
            UserId = user.Id,
            Wallet = user.Wallet,
            SessionId = taken.SessionId,
            IssuedAt = issued,
            ExpiresAt = issued + PageSessionLifetime,
            Csrf = NewRefreshToken(),
        };
        return (SessionTokens.Issue(claims, _key), claims);
    }

    /// <summary>The claims of a live page session's token (a bird page's cookie), or null.</summary>
    public async Task<SessionClaims?> CheckPageSession(string? token)
    {
        var check = SessionTokens.Read(token, Keys.Find, SessionClaims.PageAudience, _services.Clock.GetUtcNow());
        if (!check.IsValid || string.IsNullOrEmpty(check.Claims!.Csrf))
        {
            return null;
        }

        await using var connection = await _services.Database.OpenAsync();
        return await SessionStore.IsOpen(connection, check.Claims.SessionId) ? check.Claims : null;
    }

    /// <summary>Sessions signed out recently enough that a token of theirs may still be unexpired.</summary>
    public async Task<IReadOnlyList<string>> RevokedSince()
    {
        var since = _services.Clock.GetUtcNow() - Options.SessionLifetime - SessionTokens.FutureSkew;
        await using var connection = await _services.Database.OpenAsync();
        return await SessionStore.RevokedSince(connection, since.ToUnixTimeMilliseconds());
    }

    public void Dispose()
    {
        _key.Dispose();
        _publicKey.Dispose();
    }

    /// <summary>Whether <paramref name="text"/> has the form of a bare wallet signature (the credential earlier versions kept).</summary>
    public static bool IsWalletSignature(string? text) => text is { Length: 132 } && text.StartsWith("0x", StringComparison.OrdinalIgnoreCase);

    private bool IsDemo(string address) =>
        !string.IsNullOrWhiteSpace(Options.DemoAddress) && string.Equals(address, Options.DemoAddress, StringComparison.OrdinalIgnoreCase);

    private SessionGrant Grant(string userId, string wallet, string sessionId, string refresh, DateTimeOffset now)
    {
        // Whole seconds, as the token carries them.
        var issued = DateTimeOffset.FromUnixTimeSeconds(now.ToUnixTimeSeconds());
        var expires = issued + Options.SessionLifetime;
        var token = SessionTokens.Issue(new SessionClaims
        {
            UserId = userId,
            Wallet = UserStore.Normalize(wallet),
            SessionId = sessionId,
            IssuedAt = issued,
            ExpiresAt = expires,
        }, _key);
        return new SessionGrant
        {
            Token = token,
            ExpiresAt = expires.ToString("O", CultureInfo.InvariantCulture),
            RefreshToken = refresh,
            RefreshExpiresAt = (now + Options.RefreshLifetime).ToString("O", CultureInfo.InvariantCulture),
            UserId = userId,
            WalletId = AddressUtil.Current.ConvertToChecksumAddress(wallet),
        };
    }

    private static string NewRefreshToken() => System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>Refresh tokens are stored as their hash only: a copy of the database signs nobody in.</summary>
    private static string Hash(string refreshToken) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));
}
