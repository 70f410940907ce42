using System.Text.Json;
using Engine;
using Engine.Logging;
using Game.Server;
using Game.Settings;
using Utils.Models.Responses;

namespace Utils;

/// <summary>
/// The user session: the stored identity (see <see cref="BaseUserManager"/>), the game-server
/// sign-in, the player's bird list with a short cache, the bird chosen to fly (kept across runs),
/// the fetches the pages show, sign-out, the demo account, and the notifications the menus
/// follow. Main thread only.
/// </summary>
public sealed class UserManager : BaseUserManager
{
    /// <summary>Lifetime of the cached bird list, in seconds of game time.</summary>
    public const float UpdateTime = 120.0f;

    public const string SelectedBirdKey = "selected_bird";

    private readonly GameServerSettings _settings;
    private readonly GameServerClient _server;
    private readonly IPreferences _preferences;
    private readonly IAnalyticsClient _analytics;
    private readonly Log _log;
    private readonly Func<float> _gameTime;
    private readonly TimeProvider _clock;
    private readonly List<BirdModel> _cachedHistoryBirds = [];

    private BirdModel? _selectedBird;
    private BirdModel[]? _birds;
    private float _lastBirdsUpdate;
    private int _birdsEpoch;
    private bool _hasPlayableBirds;

    /// <summary>
    /// Creates the session: loads the stored identity and the stored selected bird. (The client's composition root
    /// narrows the log to warnings and worse when it creates the session.)
    /// </summary>
    public UserManager(
        GameServerSettings settings,
        GameServerClient server,
        IPreferences preferences,
        ProtectedCredentialStore credentials,
        IAnalyticsClient analytics,
        Log log,
        Func<float> gameTime,
        TimeProvider? clock = null)
        : base(preferences, credentials)
    {
        _settings = settings;
        _server = server;
        _preferences = preferences;
        _analytics = analytics;
        _log = log;
        _gameTime = gameTime;
        _clock = clock ?? TimeProvider.System;

        LoadStoredIdentity();
        LoadSelectedBird();
    }

    /// <summary>The running client's session (its composition root makes it on first use and keeps it for the client's life).</summary>
    public static UserManager Instance => App.Current.Services.Get<UserManager>();

    /// <summary>Raised with the new value whenever the playable-bird flag is set.</summary>
    public event Action<bool>? HasPlayableBirdsChanged;

    /// <summary>Raised whenever a bird (or none) is selected, also when it is the same one.</summary>
    public event Action? SelectedBirdChanged;

    /// <summary>Raised after sign-out.</summary>
    public event Action? OnDisconnected;

    /// <summary>The player owns at least one bird that is not an egg.</summary>
    public bool HasPlayableBirds
    {
        get => _hasPlayableBirds;
        private set
        {
            _hasPlayableBirds = value;
            HasPlayableBirdsChanged?.Invoke(value);
        }
    }

    /// <summary>The player owns at least one bird, eggs included.</summary>
    public bool HasBirdsInInventory { get; private set; }

    /// <summary>A session token is refreshed this long before it expires.</summary>
    public static readonly TimeSpan RefreshAhead = TimeSpan.FromMinutes(1);

    public async Task<AuthResponse?> GetAuthenticationData() => (await _server.GetAuth(await Token())).Data;

    public async Task<BirdModel[]?> GetBirds() => (await _server.GetBirds(await Token())).Data;

    public async Task<BirdModel?> GetBirdById(string birdId) => (await _server.GetBirdById(await Token(), birdId)).Data;

    public async Task<List<LeaderboardItemResponse>?> GetLeaderboard() => (await _server.GetTopPlayers(await Token())).Data;

    public async Task<HistoryResponse?> GetHistory() => (await _server.GetHistory(await Token(), AccountNumber)).Data;

    public async Task<EarnedTokensResponse?> GetEarnedTokens() => (await _server.GetEarnedTokens(await Token())).Data;

    public async Task<CurrentPlaceResponse?> GetCurrentPlace() => (await _server.GetCurrentPlace(await Token())).Data;

    public async Task<Goggles[]> GetGoggles() => (await _server.GetGoggles(await Token())).Data ?? [];

    public async Task<ActivePowerUpsResponse[]> GetPowerUps() => (await _server.GetPowerUps(await Token())).Data ?? [];

    /// <summary>The session token expires within <see cref="RefreshAhead"/> (or has): <see cref="Token"/> refreshes it.</summary>
    public bool TokenNeedsRefresh => IsAuthenticated && TokenExpiresAt is { } expires && expires - _clock.GetUtcNow() <= RefreshAhead;

    /// <summary>The session token while it has not expired (what analytics are sent with); null otherwise.</summary>
    public string? LiveToken => IsAuthenticated && (TokenExpiresAt is not { } expires || expires > _clock.GetUtcNow()) ? Signature : null;

    /// <summary>
    /// The session token for the next request, refreshed first when it expires within <see cref="RefreshAhead"/>. A
    /// refresh the server refuses ends the session here too (the player is asked to sign in again); one that does not
    /// reach the server leaves the token as it is.
    /// </summary>
    public async Task<string> Token()
    {
        // A token whose expiry this side does not know (set by hand, say) is sent as it is: the server judges it.
        if (!IsAuthenticated || TokenExpiresAt is not { } expires || expires - _clock.GetUtcNow() > RefreshAhead)
        {
            return Signature;
        }

        var refresh = RefreshToken;
        if (string.IsNullOrEmpty(refresh))
        {
            EndSession("no refresh token");
            return Signature;
        }

        var token = Signature;
        var grant = (await _server.PostRefresh(refresh)).Data;
        if (token != Signature)
        {
            // Another call refreshed (or signed out) meanwhile: its result stands.
            return Signature;
        }

        if (grant is not null && StoreGrant(grant))
        {
            return Signature;
        }

        if (_server.LastStatusCode is 401 or 403)
        {
            EndSession("the server refused the refresh");
        }

        return Signature;
    }

    /// <summary>
    /// A site page's address the signed-in player arrives signed in on: with a one-time code the page exchanges for a
    /// session of its own (a bird page needs it to feed the bird). Without a session, or when no code came, the plain
    /// address.
    /// </summary>
    public async Task<string> SignedPageUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!IsAuthenticated)
        {
            return url;
        }

        var code = (await _server.PostRequest<Dictionary<string, string>>("v1/users/user/page-code", await Token(), new Dictionary<string, string>())).Data?.GetValueOrDefault("code");
        return string.IsNullOrEmpty(code) ? url : url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "code=" + Uri.EscapeDataString(code);
    }

    /// <inheritdoc/>
    public override async Task<string?> RequestSignInMessage(string address)
    {
        var challenge = (await _server.GetSignInChallenge(address)).Data;
        if (challenge is null)
        {
            _log.Warning("The game server gave no sign-in message.");
            return null;
        }

        // What the wallet is asked to sign is checked here first: a sign-in message for this address with the greeting.
        if (!WalletConnect.Protocol.SiweMessage.TryParse(challenge.Message, out var message, out var error)
            || !string.Equals(message!.Address, address, StringComparison.OrdinalIgnoreCase)
            || message.Statement != Protocol.SignIn.SignInGreeting.Text || message.Nonce != challenge.Nonce)
        {
            _log.Warning("The game server's sign-in message is not one for this wallet: " + (error ?? "another address, statement or nonce"));
            return null;
        }

        return challenge.Message;
    }

    /// <inheritdoc/>
    public override async Task<bool> CompleteSignIn(string message, string signature)
    {
        var outer = IsSigningIn;
        IsSigningIn = true;
        try
        {
            var grant = (await _server.PostSignIn(message, signature)).Data;
            if (grant is null || !StoreGrant(grant))
            {
                _log.Warning("The game server refused the sign-in.");
                return false;
            }

            SignInAgainNeeded = false;
            await Auth();
            return true;
        }
        finally
        {
            IsSigningIn = outer;
        }
    }

    /// <summary>The bird's quests, each numbered by its place in the reply.</summary>
    public async Task<QuestResponse?> GetQuests(string birdId)
    {
        var quests = (await _server.GetQuests(birdId, await Token())).Data;
        if (quests is null)
        {
            return null;
        }

        quests.QuestsProgress ??= [];
        for (var i = 0; i < quests.QuestsProgress.Length; i++)
        {
            quests.QuestsProgress[i]?.SetOrderId(i);
        }

        return quests;
    }

    /// <summary>
    /// The player's birds: the cached list while it is younger than <see cref="UpdateTime"/>
    /// seconds of game time, otherwise a fresh one (an empty array when nothing came). A fresh
    /// list updates the two ownership flags.
    /// </summary>
    public async Task<BirdModel[]> GetMyBirds()
    {
        if (_birds is not null && _gameTime() - _lastBirdsUpdate < UpdateTime)
        {
            return _birds;
        }

        var epoch = _birdsEpoch;
        var birds = await GetBirds() ?? [];
        if (epoch != _birdsEpoch)
        {
            // A sign-in completed meanwhile: this list was asked for before it and is not cached.
            return birds;
        }

        _birds = birds;
        _lastBirdsUpdate = _gameTime();

        HasBirdsInInventory = birds.Length > 0;
        HasPlayableBirds = birds.Any(bird => bird is { IsEgg: false });
        return birds;
    }

    /// <summary>A bird by id: from the history cache, the player's birds, or the server.</summary>
    public async Task<BirdModel?> GetMyBirdById(string birdId)
    {
        var cached = _cachedHistoryBirds.Find(bird => bird.Id == birdId);
        if (cached is not null)
        {
            return cached;
        }

        var mine = Array.Find(await GetMyBirds(), bird => bird?.Id == birdId);
        if (mine is not null)
        {
            return mine;
        }

        var fetched = await GetBirdById(birdId);
        if (fetched is not null)
        {
            _cachedHistoryBirds.Add(fetched);
        }

        return fetched;
    }

    public BirdModel? GetSelectedBird() => _selectedBird;

    /// <summary>Whether a bird is selected and the player still owns it (eggs count).</summary>
    public async Task<bool> IsCurrentSelectedBirdValid()
    {
        if (_selectedBird is null)
        {
            return false;
        }

        var id = _selectedBird.Id;
        var birds = await GetMyBirds();
        return birds.Any(bird => bird is not null && bird.Id == id);
    }

    /// <summary>
    /// Keeps a selection the player still owns; otherwise selects the first bird of the list that
    /// is not an egg (an all-egg list leaves the selection as it is), or none for an empty list.
    /// </summary>
    public async Task SetInitialSelectedBird()
    {
        var birds = await GetMyBirds();

        if (_selectedBird is not null)
        {
            if (await IsCurrentSelectedBirdValid())
            {
                return;
            }

            SetSelectedBird(null);
        }

        if (birds.Length > 0)
        {
            var firstPlayable = Array.Find(birds, bird => bird is { IsEgg: false });
            if (firstPlayable is not null)
            {
                SetSelectedBird(firstPlayable);
            }
        }
        else
        {
            SetSelectedBird(null);
        }
    }

    /// <summary>Selects the bird (or none), tells the listeners and stores the choice.</summary>
    public void SetSelectedBird(BirdModel? bird)
    {
        _selectedBird = bird;
        SelectedBirdChanged?.Invoke();

        var json = string.Empty;
        if (bird is not null)
        {
            AnalyticsHelper.ChangeBird(_analytics);
            json = JsonSerializer.Serialize(bird, JsonSettings.Declared);
        }

        _preferences.SetString(SelectedBirdKey, json);
        _preferences.Save();
    }

    /// <summary>
    /// Signs in to the game server with the stored signature, keeps the user id it returns (or
    /// clears it when none came) and picks the bird to fly.
    /// </summary>
    public override async Task Auth()
    {
        var auth = await GetAuthenticationData();

        // A sign-in may be a new owner, whom the server has only just made: birds cached before it (a guest's
        // empty list, or one asked for while the sign-in was on its way) are not theirs.
        _birds = null;
        _birdsEpoch++;
        AnalyticsHelper.Connected(_analytics);

        Id = auth?.Id ?? string.Empty;

        if (auth?.Birds is { Length: > 0 })
        {
            await SetInitialSelectedBird();
        }
        else
        {
            SetSelectedBird(null);
            HasPlayableBirds = false;
            HasBirdsInInventory = false;
        }
    }

    /// <summary>
    /// Revokes the session on the server (without waiting for it) and forgets the token and the selection. The
    /// address, the user id and the caches stay.
    /// </summary>
    public override void SignOut()
    {
        AnalyticsHelper.Disconnected(_analytics);
        if (IsAuthenticated)
        {
            _ = RevokeOnServer(Signature);
        }

        ForgetSession();
        SetSelectedBird(null);
        HasPlayableBirds = false;
        HasBirdsInInventory = false;
        OnDisconnected?.Invoke();
    }

    /// <summary>Keeps a session the server gave; false when it is not usable.</summary>
    private bool StoreGrant(Protocol.SignIn.SessionGrant grant)
    {
        if (string.IsNullOrWhiteSpace(grant.Token) || !DateTimeOffset.TryParse(grant.ExpiresAt, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var expires))
        {
            return false;
        }

        RefreshToken = grant.RefreshToken;
        TokenExpiresAt = expires;
        if (!string.IsNullOrEmpty(grant.WalletId))
        {
            AccountNumber = grant.WalletId;
        }

        Signature = grant.Token;
        return true;
    }

    private void ForgetSession()
    {
        Signature = string.Empty;
        RefreshToken = string.Empty;
        TokenExpiresAt = null;
    }

    /// <summary>The session ended without the player signing out: signed out here, and asked to sign in again.</summary>
    private void EndSession(string why)
    {
        _log.Warning("The session ended (" + why + "): sign in again.");
        SignOut();
        SignInAgainNeeded = true;
    }

    private async Task RevokeOnServer(string token)
    {
        try
        {
            if ((await _server.PostSignOut(token)).Data is null)
            {
                _log.Warning("The game server did not confirm the sign-out; the session token expires on its own.");
            }
        }
#pragma warning disable CA1031 // The sign-out here stands whatever the server says; a failure is only logged.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.Exception(e);
        }
    }

    /// <summary>Signs in as the demo account (fire and forget; a failure is logged).</summary>
    public void SetDemoData()
    {
        _ = SignInAsDemo();
    }

    /// <summary>The work of <see cref="SetDemoData"/>, for callers that want to wait for it.</summary>
    internal async Task SignInAsDemo()
    {
        IsSigningIn = true;
        try
        {
            // Signed in by challenge like any wallet, with the demo account's throwaway key; only a development
            // server takes the demo address.
            var message = await RequestSignInMessage(_settings.DemoAccountNumber);
            if (message is null)
            {
                return;
            }

            AccountNumber = _settings.DemoAccountNumber;
            var key = Game.Settings.DemoAccountSettings.KeyOf(_settings.DemoKeySeed);
            await CompleteSignIn(message, new Nethereum.Signer.EthereumMessageSigner().EncodeUTF8AndSign(message, key));
        }
#pragma warning disable CA1031 // The demo sign-in is fire and forget: its failure is only logged.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.Exception(e);
        }
        finally
        {
            IsSigningIn = false;
        }
    }

    private void LoadSelectedBird()
    {
        var json = _preferences.GetString(SelectedBirdKey, string.Empty);
        if (!string.IsNullOrWhiteSpace(json))
        {
            BirdModel? bird = null;
            try
            {
                bird = JsonSerializer.Deserialize<BirdModel>(json, JsonSettings.Declared);
            }
            catch (JsonException)
            {
            }

            if (bird is not null)
            {
                _selectedBird = bird;
                HasBirdsInInventory = true;
                HasPlayableBirds = true;
                return;
            }

            _preferences.SetString(SelectedBirdKey, string.Empty);
            _preferences.Save();
        }

        HasBirdsInInventory = false;
        HasPlayableBirds = false;
    }
}
