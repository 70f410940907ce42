/*
 * Follows an error from a log entry to the banner and the analytics event. ExceptionManager looks
 * for markers in the stack trace of a log entry and raises Error values on the observer channel;
 * ApiErrorPresenter listens there, shows a text and reports the error. The constructor builds one
 * app with a recording observer and the manager, and tests that need the banner add a presenter
 * through Presenter(). Time and cross-thread delivery advance only when a test steps the app, so
 * the order of Step and RunFor calls matters.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Server;
using Game.Settings;
using Game.Tests.Server.Support;
using Game.Util.Observer;
using Utils;

namespace Game.Tests.Server;

public sealed class ErrorModelTests : IDisposable
{
    private const string WalletStack = "   at Game.Signin.Wallet.WalletSession.SendAsync() in WalletSession.cs:line 40\n   at Utils.Foo.Bar()";
    /// <summary>
    /// Upper case on purpose: the entry must still be recognised, so marker matching ignores case.
    /// </summary>
    private const string ContentStack = "   at ENGINE.CONTENT.RemoteContentSource.RunDownloadAsync()";
    private const string BothStack = "   at Game.Signin.Wallet.WalletSession.Open()\n   at Engine.Content.RemoteContentSource.FetchAsync()";
    /// <summary>
    /// Shares the Engine.Content namespace with the remote loader but does not name
    /// RemoteContentSource, so it must not count as a network failure.
    /// </summary>
    private const string LocalContentStack = "   at Engine.Content.ContentStore.LoadEntryAsync()\n   at Engine.Content.FolderContentSource.ReadAsync()";

    private readonly App _app = new(new AppOptions { Seed = 1 });
    private readonly RecordingErrors _seen = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly ExceptionManager _manager;

    public ErrorModelTests()
    {
        // Game objects are created in the app that is entered, so the setup runs inside its scope.
        using (_app.Enter())
        {
            GameClient.Build(_app, new GameClientParts { Analytics = _analytics });
            // The recorder subscribes before any presenter exists, so it sees each error even in
            // tests without a banner.
            Errors.Subscribe(_seen);
            _manager = new GameObject("exceptions").AddComponent<ExceptionManager>();
        }
    }

    private ObserverList<Error> Errors => _app.Services.Get<ObserverChannels>().Of<Error>();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Columns are message, stack, level and the errors expected in order. Only Error and Exception
    /// entries count. A message naming ObjectDisposedException, in any case, silences the wallet
    /// marker but not the content marker. A stack with both markers raises two errors, wallet
    /// first.
    /// </summary>
    public static TheoryData<string, string, LogLevel, ErrorType[]> Entries => new()
    {
        { "wallet failed", WalletStack, LogLevel.Error, [ErrorType.WalletError] },
        { "wallet failed", WalletStack, LogLevel.Exception, [ErrorType.WalletError] },
        { "wallet failed", WalletStack, LogLevel.Warning, [] },
        { "wallet failed", WalletStack, LogLevel.Info, [] },
        { "System.ObjectDisposedException: gone", WalletStack, LogLevel.Exception, [] },
        { "objectdisposedexception happened", WalletStack, LogLevel.Error, [] },
        { "download failed", ContentStack, LogLevel.Error, [ErrorType.NetworkError] },
        { "ObjectDisposedException", ContentStack, LogLevel.Error, [ErrorType.NetworkError] },
        { "both", BothStack, LogLevel.Exception, [ErrorType.WalletError, ErrorType.NetworkError] },

        // A local file that cannot be read is the content store's own error, not a network error.
        { "ContentStore: the file is missing", LocalContentStack, LogLevel.Error, [] },
        { "JsonException: bad reply", "   at GameServerClient.GetRequest()", LogLevel.Exception, [] },
        { "no stack", "", LogLevel.Error, [] },
    };

    [Fact]
    public async Task A_missing_local_content_file_is_logged_but_shows_no_network_error()
    {
        var folder = Game.Tests.Appearance.ContentFixture.Folder(["Assets/Sprites/Probe.png"]);
        // Removing the file before the app opens the folder makes the load fail on a local read,
        // so it yields null and a log line.
        File.Delete(Path.Combine(folder, "sprites", "one.png"));
        using var app = new App(new AppOptions { Seed = 1, ContentFolder = folder });
        GameClient.Build(app);
        var seen = new RecordingErrors();
        app.Services.Get<ObserverChannels>().Of<Error>().Subscribe(seen);
        var logged = new List<string>();
        app.Log.MessageReceived += (message, _, level) => logged.Add(message);
        Task<Engine.Rendering.Sprite?> load;
        using (app.Enter())
        {
            new GameObject("exceptions").AddComponent<ExceptionManager>();
            load = app.Content.LoadAsync<Engine.Rendering.Sprite>("Assets/Sprites/Probe.png");
        }

        // Loading finishes over several frames, so the app is stepped up to 200 times with a short
        // sleep; a load that never ends fails the check below instead of hanging.
        for (var i = 0; i < 200 && !load.IsCompleted; i++)
        {
            app.Step();
            Thread.Sleep(1);
        }

        // One more frame lets work queued for the main thread run, so an error raised late would
        // still be caught by the Empty check.
        app.Step();
        Assert.True(load.IsCompleted);
        Assert.Null(await load);
        Assert.Contains(logged, m => m.Contains("missing", StringComparison.Ordinal));
        Assert.Empty(seen.Received);
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Log_watcher_raises_errors_by_the_stack_markers(string message, string stack, LogLevel level, ErrorType[] expected)
    {
        _manager.HandleException(message, stack, level);

        // Compares the whole sequence, so a missing, extra or reordered error fails. An empty
        // expectation means that nothing was raised.
        Assert.Equal(expected, _seen.Received.Select(e => e.ErrorType));
        Assert.All(_seen.Received, e => Assert.Equal(message, e.AdditionalData));
        Assert.All(_seen.Received, e => Assert.Null(e.Exception));
    }

    [Fact]
    public void Log_watcher_follows_the_engine_log_and_survives_scene_loads()
    {
        _app.Scenes.Register("Menu", _ => { });
        // The manager was made before this load, so it has to outlive the scene change that the
        // next step carries out.
        _app.Scenes.Load("Menu");
        _app.Step();

        _app.Log.Exception(new InvalidOperationException("ordinary failure"));
        // The word "wallet" in the message is not enough: only the stack trace decides, and this
        // one comes from the test itself.
        _app.Log.Error("wallet down");

        Assert.False(_manager.GameObject.IsDestroyed);
        Assert.Empty(_seen.Received);
    }

    [Fact]
    public void Error_logged_from_inside_the_wallet_client_becomes_a_wallet_error()
    {
        // The marker is replaced after the manager was created, so the manager has to pick up the
        // settings in force when an entry arrives.
        _app.Services.Set(new GameServerSettings { WalletClientStackMarker = FakeWalletClient.StackMarker });

        FakeWalletClient.FailConnecting(_app.Log);
        Assert.Equal([ErrorType.WalletError], _seen.Received.Select(e => e.ErrorType));

        // Logged from another thread: handled on the main thread at the next frame.
        var worker = new Thread(() => FakeWalletClient.FailConnecting(_app.Log));
        worker.Start();
        worker.Join();
        // The worker has finished but no frame has run, so the count is still one; the step below
        // delivers the second error.
        Assert.Single(_seen.Received);
        _app.Step();
        Assert.Equal(2, _seen.Received.Count);
        Assert.Equal("Wallet session failed to connect", _seen.Received[1].AdditionalData);
    }

    [Fact]
    public void Blank_markers_name_no_stack_trace()
    {
        // Plain substring search would find an empty marker in any text, and WalletStack contains
        // spaces, so blank markers have to be skipped rather than searched for.
        _app.Services.Set(new GameServerSettings { WalletClientStackMarker = "", ContentLoaderStackMarker = " " });

        _manager.HandleException("failed", WalletStack, LogLevel.Error);

        Assert.Empty(_seen.Received);
    }

    /// <summary>
    /// The last two values are cast from numbers with no matching named case, and fall back to the
    /// internal error text.
    /// </summary>
    [Theory]
    [InlineData(ErrorType.ServerError, "SERVER ERROR")]
    [InlineData(ErrorType.NetworkError, "NETWORK ERROR")]
    [InlineData(ErrorType.WalletError, "WALLET ERROR")]
    [InlineData(ErrorType.TransactionError, "TRANSACTION ERROR")]
    [InlineData(ErrorType.PaymentError, "PAYMENT ERROR")]
    [InlineData((ErrorType)5, "INTERNAL ERROR")]
    [InlineData((ErrorType)(-1), "INTERNAL ERROR")]
    public void Banner_text_per_error_kind(ErrorType type, string text)
    {
        Assert.Equal(text, ApiErrorPresenter.GetMessage(type));
    }

    [Fact]
    public void Banner_stays_up_five_seconds_after_the_latest_error()
    {
        var (_, banner) = Presenter();

        // The second error comes at 3.0 s and restarts the five seconds, so hiding is due at 8.0
        // s. At 7.9 s the banner is still up, and at 8.1 s it has been hidden once.
        Errors.Notify(new Error(ErrorType.ServerError, null, null));
        _app.RunFor(3.0);
        Errors.Notify(new Error(ErrorType.WalletError, null, null));
        _app.RunFor(4.9);
        Assert.Equal(0, banner.Hides);

        _app.RunFor(0.2);
        Assert.Equal(1, banner.Hides);
        Assert.Equal(2, banner.Shows);
        Assert.Equal("WALLET ERROR", banner.Text);

        // Long after the timer has run out, no second hide may follow.
        _app.RunFor(10.0);
        Assert.Equal(1, banner.Hides);
    }

    [Fact]
    public void Entry_naming_both_markers_leaves_the_banner_on_network_error()
    {
        var (_, banner) = Presenter();

        // One entry raises two errors, each shown and reported in turn. The network error comes
        // last and so overwrites the banner text, while analytics keeps both.
        _manager.HandleException("both", BothStack, LogLevel.Error);

        Assert.Equal("NETWORK ERROR", banner.Text);
        Assert.Equal(["ReceivedError", "ReceivedError"], _analytics.Events);
        Assert.Equal("WalletError", _analytics.Fields[0]["errorType"]);
        Assert.Equal("NetworkError", _analytics.Fields[1]["errorType"]);
        Assert.Equal("both", _analytics.Fields[1]["message"]);
    }

    [Fact]
    public void Presenter_listens_only_while_enabled()
    {
        var (presenter, banner) = Presenter();

        Errors.Notify(new Error(ErrorType.PaymentError, null, null));
        // Disabling the component must end its subscription, so the error after it changes neither
        // the count nor the text.
        presenter.Enabled = false;
        Errors.Notify(new Error(ErrorType.ServerError, null, null));

        Assert.Equal(1, banner.Shows);
        Assert.Equal("PAYMENT ERROR", banner.Text);
    }

    [Fact]
    public void Presenter_logs_the_exception_as_a_plain_line_so_the_watcher_does_not_see_it_again()
    {
        Presenter();
        // Opens the filter far enough for the Info line to reach the handler below.
        _app.Log.FilterLevel = LogLevel.Info;
        var lines = new List<LogLevel>();
        _app.Log.MessageReceived += (_, _, level) => lines.Add(level);

        // The exception text contains a wallet marker. Were the presenter to log it in a way the
        // watcher reacts to, a second error would be raised; the single received error rules that
        // out.
        Errors.Notify(new Error(ErrorType.WalletError, new InvalidOperationException("at Game.Signin.Wallet.X"), null));

        Assert.Equal([LogLevel.Info], lines);
        Assert.Single(_seen.Received);
    }

    [Theory]
    [InlineData("boom", "extra", "boom")]
    [InlineData("", "extra", "extra")]
    [InlineData(null, "extra", "extra")]
    [InlineData(null, null, null)]
    public void Reported_message_prefers_the_exception_then_the_additional_data(string? exceptionMessage, string? additional, string? reported)
    {
        Presenter();
        // .NET fills in a default text when an exception is given a null message, so a null case
        // passes no exception at all.
        var exception = exceptionMessage is null ? null : new InvalidOperationException(exceptionMessage);

        Errors.Notify(new Error(ErrorType.TransactionError, exception, additional));

        var fields = Assert.Single(_analytics.Fields);
        Assert.Equal("TransactionError", fields["errorType"]);
        // With neither text present the field is left out, not sent as null or empty.
        if (reported is null)
        {
            Assert.False(fields.ContainsKey("message"));
        }
        else
        {
            Assert.Equal(reported, fields["message"]);
        }
    }

    /// <summary>
    /// Adds an enabled presenter to the app and hands it a recording banner. The banner is set
    /// right after AddComponent, before a test sends any error, and the Enter scope closes on
    /// return.
    /// </summary>
    private (ApiErrorPresenter Presenter, FakeBanner Banner) Presenter()
    {
        var banner = new FakeBanner();
        using var scope = _app.Enter();
        var presenter = new GameObject("errors").AddComponent<ApiErrorPresenter>();
        presenter.MessageDisplay = banner;
        return (presenter, banner);
    }

    private sealed class RecordingErrors : Utils.Observer.IObserver<Error>
    {
        public List<Error> Received { get; } = [];

        public void OnNext(Error data) => Received.Add(data);
    }

    /// <summary>
    /// Counts Show and Hide calls and keeps the latest text, so a test can tell a repeated call
    /// from a single one.
    /// </summary>
    private sealed class FakeBanner : IMessageBanner
    {
        public string? Text { get; private set; }

        public int Shows { get; private set; }

        public int Hides { get; private set; }

        public void SetMessage(string text) => Text = text;

        public void Show() => Shows++;

        public void Hide() => Hides++;
    }
}
