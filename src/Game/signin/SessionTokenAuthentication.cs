using System.Collections.Frozen;
using System.Text.Json;
using Protocol.SignIn;
using Rooms.Server;

namespace Game.Signin;

/// <summary>
/// A room server's custom authentication without a call to the game server per connection: guests ("default:…") are
/// admitted, a signed-in player's "Signature" must be a session token the game server signed (checked with its public
/// keys), for players, unexpired, of the user id and "Address" the client sent, and of a session not signed out. The
/// keys come from the caller or once from the game server (retried until they come); the sessions signed out since
/// their tokens were made are fetched every <see cref="RevocationInterval"/>, so a sign-out reaches the room server
/// within that time. Thread-safe: the room server may ask from its own threads while the refresh runs.
/// </summary>
public sealed class SessionTokenAuthentication : IAuthenticationProvider, IDisposable
{
    public static readonly TimeSpan DefaultRevocationInterval = TimeSpan.FromSeconds(5);

    private readonly GuestAuthenticationProvider _guests = new();
    private readonly GameServerGateway? _gameServer;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private SessionKeySet? _keys;
    private FrozenSet<string> _revoked = FrozenSet<string>.Empty;
    private Task? _refresh;

    /// <param name="gameServer">Where keys (unless given) and sign-outs come from; null: the given keys alone and no sign-outs.</param>
    /// <param name="keys">The game server's public keys, from a setting; null: fetched from the game server.</param>
    public SessionTokenAuthentication(GameServerGateway? gameServer, SessionKeySet? keys, TimeProvider clock, Action<string> log, TimeSpan? revocationInterval = null)
    {
        if (gameServer is null && keys is null)
        {
            throw new ArgumentException("Either the game server or its keys are needed to check session tokens.", nameof(keys));
        }

        _gameServer = gameServer;
        _keys = keys;
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        RevocationInterval = revocationInterval ?? DefaultRevocationInterval;
    }

    public TimeSpan RevocationInterval { get; }

    /// <summary>Whether the keys are known (until then signed-in players are refused; guests are admitted).</summary>
    public bool HasKeys => Volatile.Read(ref _keys) is not null;

    /// <summary>Fetches the keys and the sign-outs once, then keeps the sign-outs fresh in the background until disposed.</summary>
    public async Task StartAsync()
    {
        await RefreshOnce(_stop.Token);
        _refresh ??= Task.Run(() => RefreshLoop(_stop.Token));
    }

    public async Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var guest = await _guests.AuthenticateAsync(request, cancellationToken);
        return guest.Accepted ? guest : Check(request);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }

    private AuthenticationResult Check(AuthenticationRequest request)
    {
        var keys = Volatile.Read(ref _keys);
        if (keys is null)
        {
            return AuthenticationResult.Refuse("the room server has not got the game server's keys yet; try again shortly");
        }

        var token = request.Parameters.GetValueOrDefault("Signature");
        if (token is { Length: 132 } && token.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            return AuthenticationResult.Refuse("this credential is from an earlier version of the game: sign in again");
        }

        var check = SessionTokens.Read(token, keys.Find, SessionClaims.PlayerAudience, _clock.GetUtcNow());
        if (!check.IsValid)
        {
            return AuthenticationResult.Refuse("the session token is refused: " + check.Reason);
        }

        var claims = check.Claims!;
        if (Volatile.Read(ref _revoked).Contains(claims.SessionId))
        {
            return AuthenticationResult.Refuse("the session token is refused: the session was signed out");
        }

        return claims.UserId == request.UserId && string.Equals(claims.Wallet, request.Parameters.GetValueOrDefault("Address"), StringComparison.OrdinalIgnoreCase)
            ? AuthenticationResult.Accept(claims.UserId)
            : AuthenticationResult.Refuse("the session token is another player's");
    }

    private async Task RefreshLoop(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(RevocationInterval, _clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                await RefreshOnce(stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task RefreshOnce(CancellationToken stop)
    {
        if (_gameServer is null)
        {
            return;
        }

        try
        {
            if (Volatile.Read(ref _keys) is null)
            {
                var keys = SessionKeySet.Parse(await _gameServer.FetchSessionKeysAsync(stop));
                Volatile.Write(ref _keys, keys);
                _log($"session tokens checked with the game server's {keys.Count} key(s)");
            }

            Volatile.Write(ref _revoked, (await _gameServer.FetchRevokedSessionsAsync(stop)).ToFrozenSet(StringComparer.Ordinal));
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or FormatException or TaskCanceledException && !stop.IsCancellationRequested)
        {
            // The last list stands; the next round tries again.
            _log("the game server's session keys or sign-outs could not be fetched: " + e.Message);
        }
    }
}
