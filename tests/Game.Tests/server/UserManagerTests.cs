using System.Text.Json;
using Engine.Logging;
using Game.Server;
using Game.Settings;
using Game.Tests.Server.Support;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Server;

public sealed class UserManagerTests : IDisposable
{
    /// <summary>A session token as the server gives it (what the protected store keeps since sign-in by challenge).</summary>
    private const string Signature = "eyJhbGciOiJFUzI1NiIsImtpZCI6ImsxIn0.eyJzdWIiOiJ1c2VyLTEifQ.5e1f4a0b7c3d2e9f8a6b5c4d3e2f1a0b";
    /// <summary>
    /// The mixed letter case lets the history test see that the address reaches the query
    /// unchanged.
    /// </summary>
    private const string Wallet = "0xAbC0000000000000000000000000000000000001";

    private readonly TempFolder _folder = new();
    private readonly LocalGameServer _server;
    private readonly HttpClientGetClient _http = new();
    private readonly MemoryPreferences _preferences = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingLog _log = new();
    private readonly ManualClock _clock = new();
    private readonly ChallengeRoutes _challenges = new();
    private readonly List<bool> _playableChanges = [];
    private int _selectionChanges;

    /// <summary>
    /// The ids under birds matter: a sign-in reply that lists none clears the selection without
    /// fetching the bird list.
    /// </summary>
    private string _authBody = """{"data":{"_id":"user-1","birds":["b1","b2"]},"isSuccess":true}""";
    private int _authStatus = 200;
    /// <summary>
    /// An egg comes first on purpose, so that choosing the first playable bird gives b2 and not
    /// simply the first entry.
    /// </summary>
    private string _birdsBody = Birds(("b1", true), ("b2", false), ("b3", false));

    public UserManagerTests()
    {
        _server = new LocalGameServer(Answer);
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Creation_selects_the_stored_bird_before_any_request_and_leaves_the_log_as_it_is()
    {
        _preferences.SetString("selected_bird", JsonSerializer.Serialize(new BirdModel { Id = "b9", BirdId = 9 }, JsonSettings.Declared));
        _log.Log.FilterLevel = LogLevel.Info;

        var session = Session();

        Assert.Equal(LogLevel.Info, _log.Log.FilterLevel); // the client's root narrows it when it makes the session
        Assert.Equal("b9", session.GetSelectedBird()!.Id);
        Assert.True(session.HasPlayableBirds);
        Assert.True(session.HasBirdsInInventory);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Three kinds of bad text: not JSON at all, JSON that holds no bird, and JSON of the wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void Unreadable_stored_bird_is_cleared(string stored)
    {
        _preferences.SetString("selected_bird", stored);

        var session = Session();

        Assert.Null(session.GetSelectedBird());
        // Clearing writes an empty text and leaves the key in place.
        Assert.Equal("", _preferences.Values["selected_bird"]);
        Assert.False(session.HasPlayableBirds);
    }

    /// <summary>
    /// The list is fetched at 10, so the second call comes at 129 or 131. The first is 119 seconds
    /// later and uses the cache; the other is 121 seconds later and fetches again.
    /// </summary>
    [Theory]
    [InlineData(119f, 1)]
    [InlineData(121f, 2)]
    public async Task Bird_list_is_cached_for_120_seconds_of_game_time(float later, int requests)
    {
        var session = SignedInSession();
        _clock.Now = 10f;
        await session.GetMyBirds();

        _clock.Now = 10f + later;
        var birds = await session.GetMyBirds();

        Assert.Equal(3, birds.Length);
        Assert.Equal(requests, BirdListRequests());
    }

    [Fact]
    public async Task Failed_bird_list_is_an_empty_array_and_clears_both_flags()
    {
        // The server still answers 200, so the failure comes from the unreadable body and not from
        // the status.
        _birdsBody = "oops";
        var session = SignedInSession();

        var birds = await session.GetMyBirds();

        Assert.Empty(birds);
        Assert.False(session.HasBirdsInInventory);
        Assert.False(session.HasPlayableBirds);
        // The change is announced once, carrying false.
        Assert.Equal([false], _playableChanges);
    }

    /// <summary>
    /// Follows the whole sign-in: the user id is kept in the session and the preferences, the bird
    /// list is fetched, the egg b1 is passed over and b2 is selected and stored. The connection is
    /// reported to analytics before the bird change.
    /// </summary>
    [Fact]
    public async Task Sign_in_selects_the_first_bird_that_is_not_an_egg()
    {
        var session = SignedInSession();

        await session.Auth();

        Assert.Equal("b2", session.GetSelectedBird()!.Id);
        Assert.Equal("user-1", session.Id);
        Assert.Equal("user-1", _preferences.Values["user_id"]);
        Assert.Equal(["WalletConnected", "ChangeBird"], _analytics.Events);
        Assert.True(session.HasPlayableBirds);
        var stored = JsonSerializer.Deserialize<BirdModel>(_preferences.Values["selected_bird"], JsonSettings.Declared)!;
        Assert.Equal("b2", stored.Id);
        Assert.Contains(_server.Requests, r => r.RawUrl.EndsWith("/v1/users/user/auth", StringComparison.Ordinal) && r.Headers["signature"] == Signature);
    }

    [Fact]
    public async Task Eggs_only_leave_the_selection_unchanged()
    {
        _birdsBody = Birds(("e1", true), ("e2", true));
        var session = SignedInSession();
        session.SetSelectedBird(new BirdModel { Id = "e2", IsEgg = true });
        // Drops what selecting the bird by hand recorded, so the final assertion covers
        // SetInitialSelectedBird alone.
        _analytics.Events.Clear();

        await session.SetInitialSelectedBird();

        // Eggs count as inventory but not as playable, so the two flags part here.
        Assert.True(session.HasBirdsInInventory);
        Assert.False(session.HasPlayableBirds);
        Assert.Equal("e2", session.GetSelectedBird()!.Id);
        Assert.Empty(_analytics.Events);
    }

    /// <summary>
    /// With nothing selected beforehand there is no owned bird to keep, and an egg is not picked as
    /// a substitute.
    /// </summary>
    [Fact]
    public async Task Eggs_only_with_no_selection_select_nothing()
    {
        _birdsBody = Birds(("e1", true));
        var session = SignedInSession();

        await session.SetInitialSelectedBird();

        Assert.Null(session.GetSelectedBird());
        Assert.False(session.HasPlayableBirds);
    }

    [Fact]
    public async Task Bird_no_longer_owned_is_replaced_by_the_first_playable_one()
    {
        _preferences.SetString("selected_bird", JsonSerializer.Serialize(new BirdModel { Id = "sold" }, JsonSettings.Declared));
        var session = SignedInSession();
        // The stored bird was accepted at construction; its absence shows only once it is compared
        // with the owned list.
        Assert.False(await session.IsCurrentSelectedBirdValid());

        await session.SetInitialSelectedBird();

        Assert.Equal("b2", session.GetSelectedBird()!.Id);
        Assert.Equal(["ChangeBird"], _analytics.Events);
        // Two selection events against one ChangeBird entry: the event and the analytics entry do
        // not come in pairs.
        Assert.Equal(2, _selectionChanges);
    }

    /// <summary>
    /// Being an egg rules a bird out when a new one is chosen, not when the current one is checked.
    /// Owning b1 is enough to keep it.
    /// </summary>
    [Fact]
    public async Task Owned_selection_is_kept_even_when_it_is_an_egg()
    {
        var session = SignedInSession();
        session.SetSelectedBird(new BirdModel { Id = "b1", IsEgg = true });

        Assert.True(await session.IsCurrentSelectedBirdValid());
        await session.SetInitialSelectedBird();

        Assert.Equal("b1", session.GetSelectedBird()!.Id);
    }

    /// <summary>
    /// The empty list in the sign-in reply settles the matter: the stored b1 is dropped although
    /// the bird list would have contained it, and that list is never requested.
    /// </summary>
    [Fact]
    public async Task Sign_in_whose_reply_lists_no_birds_clears_the_selection()
    {
        _authBody = """{"data":{"_id":"user-2","birds":[]},"isSuccess":true}""";
        _preferences.SetString("selected_bird", JsonSerializer.Serialize(new BirdModel { Id = "b1" }, JsonSettings.Declared));
        var session = SignedInSession();

        await session.Auth();

        Assert.Null(session.GetSelectedBird());
        Assert.Equal("", _preferences.Values["selected_bird"]);
        Assert.False(session.HasPlayableBirds);
        Assert.False(session.HasBirdsInInventory);
        Assert.Equal(0, BirdListRequests());
    }

    /// <summary>
    /// Covers an error status, a null body and an envelope with null data. The connection is
    /// reported regardless, but the id from an earlier sign-in is overwritten with an empty text so
    /// that it does not linger.
    /// </summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, "null")]
    [InlineData(200, """{"data":null,"isSuccess":true}""")]
    public async Task Failed_sign_in_still_reports_the_connection_and_clears_the_user_id(int status, string body)
    {
        _preferences.SetString("user_id", "old-user");
        _authStatus = status;
        _authBody = body;
        var session = SignedInSession();

        await session.Auth();

        Assert.Equal(["WalletConnected"], _analytics.Events);
        Assert.Equal("", session.Id);
        Assert.Equal("", _preferences.Values["user_id"]);
        Assert.Null(session.GetSelectedBird());
    }

    [Fact]
    public async Task Sign_out_keeps_address_id_and_the_bird_cache()
    {
        var session = SignedInSession();
        await session.Auth();
        var disconnected = 0;
        session.OnDisconnected += () => disconnected++;
        // Both records are emptied so that the assertions below see the effects of signing out and
        // not those of signing in.
        _analytics.Events.Clear();
        _playableChanges.Clear();

        session.SignOut();
        // Still short of the 120-second limit, so the list fetched during sign-in answers this
        // call even after signing out.
        _clock.Now = 100f;
        var birds = await session.GetMyBirds();

        Assert.False(session.IsAuthenticated);
        // A new store over the same folder reads what is really persisted, not what the session
        // holds in memory.
        Assert.Null(new ProtectedCredentialStore(_folder.Path).Get("pers_sign"));
        Assert.Equal(Wallet, session.AccountNumber);
        Assert.Equal("user-1", session.Id);
        Assert.Null(session.GetSelectedBird());
        Assert.Equal("", _preferences.Values["selected_bird"]);
        Assert.Equal(["WalletDisconnected"], _analytics.Events);
        Assert.Equal([false], _playableChanges);
        Assert.Equal(1, disconnected);
        Assert.Equal(3, birds.Length);
        Assert.Equal(1, BirdListRequests());
    }

    [Fact]
    public async Task My_bird_by_id_looks_in_the_caches_before_asking_the_server()
    {
        var session = SignedInSession();

        // b3 is part of the owned list, so it can be found there without a request for that single
        // bird.
        Assert.Equal("b3", (await session.GetMyBirdById("b3"))!.Id);
        var foreign = await session.GetMyBirdById("x7");
        var again = await session.GetMyBirdById("x7");

        Assert.Equal("x7", foreign!.Id);
        // The same instance comes back, so the first answer was cached; the next assertion
        // confirms a single request for x7.
        Assert.Same(foreign, again);
        Assert.Single(_server.Requests, r => r.RawUrl.EndsWith("/v1/birds/x7", StringComparison.Ordinal));
        // The server answers 404 for this id, which reaches the caller as null.
        Assert.Null(await session.GetMyBirdById("missing"));
    }

    /// <summary>
    /// The reply carries no order of its own, so OrderId is the zero-based position in the array.
    /// The middle quest gives its type as a number and the others by name, and both forms must be
    /// readable.
    /// </summary>
    [Fact]
    public async Task Quests_are_numbered_by_their_place_in_the_reply()
    {
        var session = SignedInSession();

        var quests = await session.GetQuests("b2");

        Assert.Equal([0, 1, 2], quests!.QuestsProgress!.Select(q => q.OrderId));
        Assert.Equal(QuestType.FIRST_WEEKLY, quests.QuestsProgress![2].QuestType);
    }

    [Fact]
    public async Task Failed_fetches_hand_on_empty_results()
    {
        var session = SignedInSession();
        // Replaced after the session is built, which works because construction sends no request.
        _server.Handler = _ => (503, "");

        // Goggles and power-ups fall back to an empty collection while the other calls give null,
        // so callers have to treat the two groups differently.
        Assert.Empty(await session.GetGoggles());
        Assert.Empty(await session.GetPowerUps());
        Assert.Null(await session.GetHistory());
        Assert.Null(await session.GetCurrentPlace());
        Assert.Null(await session.GetLeaderboard());
        Assert.Null(await session.GetEarnedTokens());
        Assert.Null(await session.GetQuests("b1"));
    }

    [Fact]
    public async Task History_is_asked_for_the_stored_wallet()
    {
        var session = SignedInSession();

        await session.GetHistory();

        // The complete URL is compared, which also fixes the page and limit that are sent.
        Assert.Contains(_server.Requests, r => r.RawUrl == $"/match/api/v1/games/history?walletId={Wallet}&page=0&limit=100");
    }

    [Fact]
    public async Task Demo_sign_in_answers_the_servers_challenge_with_the_demo_key_and_signs_in()
    {
        var settings = Settings();
        var session = Session(settings);

        await session.SignInAsDemo();

        Assert.Equal(settings.DemoAccountNumber, session.AccountNumber);
        var signed = WalletConnect.Protocol.SiweMessage.Parse(Assert.Single(_challenges.SignedMessages));
        Assert.Equal(settings.DemoAccountNumber, signed.Address);
        Assert.Equal(ChallengeRoutes.TokenOf(settings.DemoAccountNumber), session.Signature);
        Assert.Equal("user-1", session.Id);
        Assert.Contains(_server.Requests, r => r.RawUrl.EndsWith("/auth", StringComparison.Ordinal) && r.Headers["signature"] == session.Signature);
    }

    [Fact]
    public async Task A_token_near_its_expiry_is_refreshed_before_the_request_and_a_refused_refresh_asks_for_a_new_sign_in()
    {
        var session = SignedInSession(expiresIn: TimeSpan.FromSeconds(30));

        await session.GetBirds();

        Assert.Equal("renewed." + Wallet, session.Signature);
        Assert.True(session.TokenExpiresAt > DateTimeOffset.UtcNow.AddMinutes(5));
        Assert.Equal("renewed." + Wallet, _server.Requests.Last(r => r.RawUrl.EndsWith("/v1/birds", StringComparison.Ordinal)).Headers["signature"]);
        Assert.Equal(1, _server.Requests.Count(r => r.RawUrl.EndsWith("/refresh", StringComparison.Ordinal)));

        // A live token is sent as it is.
        await session.GetBirds();
        Assert.Equal(1, _server.Requests.Count(r => r.RawUrl.EndsWith("/refresh", StringComparison.Ordinal)));

        // The server refuses the refresh (signed out elsewhere, say): the session ends here too, and says so.
        var ended = SignedInSession(expiresIn: TimeSpan.FromMinutes(-1), refreshToken: "spent");
        var disconnected = 0;
        ended.OnDisconnected += () => disconnected++;
        await ended.GetBirds();
        Assert.False(ended.IsAuthenticated);
        Assert.True(ended.SignInAgainNeeded);
        Assert.Equal(1, disconnected);
    }

    [Fact]
    public async Task A_bird_page_is_opened_with_a_one_time_code_when_signed_in_and_plain_otherwise()
    {
        var session = SignedInSession();

        Assert.Equal("http://site/nest/bird/b1?code=c0de%2F%2B1", await session.SignedPageUrl("http://site/nest/bird/b1"));
        Assert.Equal(Signature, _server.Requests.Single(r => r.RawUrl.EndsWith("/page-code", StringComparison.Ordinal)).Headers["signature"]);

        session.SignOut();
        Assert.Equal("http://site/nest/bird/b1", await session.SignedPageUrl("http://site/nest/bird/b1"));
    }

    [Fact]
    public async Task Sign_out_revokes_the_session_on_the_server_and_forgets_its_tokens()
    {
        var session = SignedInSession();

        session.SignOut();

        Assert.True(await TestSupport.WallClockWait.UntilAsync(() => _server.Requests.Any(r => r.RawUrl.EndsWith("/sign-out", StringComparison.Ordinal)), 10));
        Assert.Equal(Signature, _server.Requests.Single(r => r.RawUrl.EndsWith("/sign-out", StringComparison.Ordinal)).Headers["signature"]);
        Assert.Equal("", session.RefreshToken);
        Assert.Null(session.TokenExpiresAt);
        Assert.False(session.IsAuthenticated);
    }

    [Fact]
    public async Task No_log_line_of_a_sign_in_carries_the_signature()
    {
        // The server echoes what it was sent, in a body and an error, to tempt every log line.
        _server.Handler = request => request.RawUrl.Contains("/auth", StringComparison.Ordinal)
            ? (200, $$"""{"data":{"_id":"user-1","walletId":"{{request.Headers["signature"]}}","birds":["b2"]},"isSuccess":true}""")
            : request.RawUrl.EndsWith("/v1/birds", StringComparison.Ordinal)
                ? (200, Birds(("b2", false)))
                : (400, request.Headers["signature"]);
        var session = SignedInSession();
        // Must follow the construction of the session, which narrows the filter to Warning. With
        // the lines filtered out, the search for the signature would prove nothing.
        _log.Log.FilterLevel = LogLevel.Info;

        await session.Auth();
        // Reaches the 400 branch of the handler, whose error body is the signature itself.
        await session.GetQuests("b2");
        session.SignOut();

        Assert.NotEmpty(_log.Lines);
        Assert.Contains(_log.Lines, line => line.Level == LogLevel.Info && line.Message.Contains("v1/users/user/auth", StringComparison.Ordinal));
        // Skips the leading 0x and ignores case, so a copy logged without its prefix or in other
        // letters is found too.
        Assert.DoesNotContain(_log.Lines, line => (line.Message + line.StackTrace).Contains(Signature[2..], StringComparison.OrdinalIgnoreCase));
    }

    private (int Status, string Body) Answer(ReceivedRequest request)
    {
        if (_challenges.Answer(request) is { } exchange)
        {
            return exchange;
        }

        var path = request.RawUrl;
        if (path.EndsWith("/v1/users/user/auth", StringComparison.Ordinal))
        {
            return (_authStatus, _authBody);
        }

        if (path.EndsWith("/v1/birds", StringComparison.Ordinal))
        {
            return (200, _birdsBody);
        }

        if (path.Contains("/v1/birds/missing", StringComparison.Ordinal))
        {
            return (404, "");
        }

        if (path.Contains("/v1/birds/", StringComparison.Ordinal))
        {
            return (200, $$"""{"data":{"_id":"{{path[(path.LastIndexOf('/') + 1)..]}}"},"isSuccess":true}""");
        }

        if (path.Contains("/v1/quests/quests-data/wingrush/", StringComparison.Ordinal))
        {
            return (200, """{"data":{"questsProgress":[{"questType":"FIRST_DAILY"},{"questType":1},{"questType":"FIRST_WEEKLY"}]},"isSuccess":true}""");
        }

        if (path.Contains("/v1/games/history", StringComparison.Ordinal))
        {
            return (200, """{"result":[],"total":0}""");
        }

        return (404, "");
    }

    /// <summary>
    /// Builds a bird list envelope; ("b1", true) becomes {"_id":"b1","isEgg":true}. The flag is
    /// spelled out because C# would print True with a capital, which is not valid JSON.
    /// </summary>
    private static string Birds(params (string Id, bool IsEgg)[] birds) =>
        $$"""{"data":[{{string.Join(",", birds.Select(b => $$"""{"_id":"{{b.Id}}","isEgg":{{(b.IsEgg ? "true" : "false")}}}"""))}}],"isSuccess":true}""";

    /// <summary>
    /// Matching the end of the path leaves out requests for a single bird, such as /v1/birds/x7.
    /// </summary>
    private int BirdListRequests() => _server.Requests.Count(r => r.RawUrl.EndsWith("/v1/birds", StringComparison.Ordinal));

    private GameServerSettings Settings() => new()
    {
        GameServerApiBase = _server.BaseUrl + "main/api/",
        MatchApiBase = _server.BaseUrl + "match/api/",
    };

    private UserManager SignedInSession(TimeSpan? expiresIn = null, string refreshToken = "refresh-" + Wallet)
    {
        var store = new ProtectedCredentialStore(_folder.Path);
        store.Set("pers_sign", Signature);
        store.Set("session_expires", DateTimeOffset.UtcNow.Add(expiresIn ?? TimeSpan.FromMinutes(10)).ToString("O"));
        store.Set("session_refresh", refreshToken);
        _preferences.SetString("account_number", Wallet);
        return Session();
    }

    private UserManager Session(GameServerSettings? settings = null)
    {
        // One settings object serves both the client and the manager, so the two cannot disagree
        // about addresses or the demo account.
        settings ??= Settings();
        // The clock is passed as a function that reads the current value, so moving it later also
        // affects a session that already exists.
        var session = new UserManager(
            settings,
            new GameServerClient(settings, _http, _log.Log),
            _preferences,
            new ProtectedCredentialStore(_folder.Path),
            _analytics,
            _log.Log,
            () => _clock.Now);
        session.HasPlayableBirdsChanged += _playableChanges.Add;
        session.SelectedBirdChanged += () => _selectionChanges++;
        return session;
    }
}
