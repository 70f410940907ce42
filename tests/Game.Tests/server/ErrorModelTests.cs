using Game.Tests.Server.Support;
using Utils;
using Utils.Observer;

namespace Game.Tests.Server;

public class ErrorModelTests
{
    private const string WalletStack = "   at Game.Signin.Wallet.WalletSession.SendAsync() in WalletSession.cs:line 40\n   at Utils.Foo.Bar()";
    private const string ContentStack = "   at ENGINE.CONTENT.RemoteContent.Download()";
    private const string BothStack = "   at Game.Signin.Wallet.WalletSession.Open()\n   at Engine.Content.RemoteContent.Download()";

    private readonly ObserverList<Error> _errors = new();
    private readonly RecordingErrors _seen = new();
    private readonly ExceptionManager _manager;

    public ErrorModelTests()
    {
        _errors.Subscribe(_seen);
        _manager = new ExceptionManager(new GameServerSettings(), _errors);
    }

    public static TheoryData<string, string, GameLogLevel, ErrorType[]> Entries => new()
    {
        { "wallet failed", WalletStack, GameLogLevel.Error, [ErrorType.WalletError] },
        { "wallet failed", WalletStack, GameLogLevel.Exception, [ErrorType.WalletError] },
        { "wallet failed", WalletStack, GameLogLevel.Warning, [] },
        { "wallet failed", WalletStack, GameLogLevel.Info, [] },
        { "System.ObjectDisposedException: gone", WalletStack, GameLogLevel.Exception, [] },
        { "objectdisposedexception happened", WalletStack, GameLogLevel.Error, [] },
        { "download failed", ContentStack, GameLogLevel.Error, [ErrorType.NetworkError] },
        { "ObjectDisposedException", ContentStack, GameLogLevel.Error, [ErrorType.NetworkError] },
        { "both", BothStack, GameLogLevel.Exception, [ErrorType.WalletError, ErrorType.NetworkError] },
        { "JsonException: bad reply", "   at Utils.GameServerClient.GetRequest()", GameLogLevel.Exception, [] },
        { "no stack", "", GameLogLevel.Error, [] },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Log_watcher_raises_errors_by_the_stack_markers(string message, string stack, GameLogLevel level, ErrorType[] expected)
    {
        _manager.HandleException(message, stack, level);

        Assert.Equal(expected, _seen.Received.Select(e => e.ErrorType));
        Assert.All(_seen.Received, e => Assert.Equal(message, e.AdditionalData));
        Assert.All(_seen.Received, e => Assert.Null(e.Exception));
    }

    [Fact]
    public void Blank_markers_name_no_stack_trace()
    {
        var manager = new ExceptionManager(new GameServerSettings { WalletClientStackMarker = "", ContentLoaderStackMarker = " " }, _errors);

        manager.HandleException("failed", WalletStack, GameLogLevel.Error);

        Assert.Empty(_seen.Received);
    }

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
        var (presenter, banner, clock, _) = Presenter();

        presenter.OnNext(new Error(ErrorType.ServerError, null, null));
        clock.Now = 3f;
        presenter.Update();
        presenter.OnNext(new Error(ErrorType.WalletError, null, null));
        clock.Now = 7.9f;
        presenter.Update();
        Assert.Equal(0, banner.Hides);

        clock.Now = 8f;
        presenter.Update();
        Assert.Equal(1, banner.Hides);
        Assert.Equal(2, banner.Shows);
        Assert.Equal("WALLET ERROR", banner.Text);
        Assert.False(presenter.IsHidePending);

        clock.Now = 20f;
        presenter.Update();
        Assert.Equal(1, banner.Hides);
    }

    [Fact]
    public void Entry_naming_both_markers_leaves_the_banner_on_network_error()
    {
        var (presenter, banner, _, analytics) = Presenter();
        presenter.OnEnable();

        _manager.HandleException("both", BothStack, GameLogLevel.Error);

        Assert.Equal("NETWORK ERROR", banner.Text);
        Assert.Equal(["ReceivedError", "ReceivedError"], analytics.Events);
        Assert.Equal("WalletError", analytics.Fields[0]["errorType"]);
        Assert.Equal("NetworkError", analytics.Fields[1]["errorType"]);
        Assert.Equal("both", analytics.Fields[1]["message"]);
    }

    [Fact]
    public void Presenter_listens_only_while_enabled()
    {
        var (presenter, banner, _, _) = Presenter();

        presenter.OnEnable();
        presenter.OnEnable();
        _errors.Notify(new Error(ErrorType.PaymentError, null, null));
        presenter.OnDisable();
        _errors.Notify(new Error(ErrorType.ServerError, null, null));

        Assert.Equal(1, banner.Shows);
        Assert.Equal("PAYMENT ERROR", banner.Text);
    }

    [Theory]
    [InlineData("boom", "extra", "boom")]
    [InlineData("", "extra", "extra")]
    [InlineData(null, "extra", "extra")]
    [InlineData(null, null, null)]
    public void Reported_message_prefers_the_exception_then_the_additional_data(string? exceptionMessage, string? additional, string? reported)
    {
        var (presenter, _, _, analytics) = Presenter();
        var exception = exceptionMessage is null ? null : new InvalidOperationException(exceptionMessage);

        presenter.OnNext(new Error(ErrorType.TransactionError, exception, additional));

        var fields = Assert.Single(analytics.Fields);
        Assert.Equal("TransactionError", fields["errorType"]);
        if (reported is null)
        {
            Assert.False(fields.ContainsKey("message"));
        }
        else
        {
            Assert.Equal(reported, fields["message"]);
        }
    }

    private (ApiErrorPresenter Presenter, FakeBanner Banner, ManualClock Clock, RecordingAnalytics Analytics) Presenter()
    {
        var banner = new FakeBanner();
        var clock = new ManualClock();
        var analytics = new RecordingAnalytics();
        return (new ApiErrorPresenter(_errors, banner, analytics, new RecordingLog(), () => clock.Now), banner, clock, analytics);
    }

    private sealed class RecordingErrors : Utils.Observer.IObserver<Error>
    {
        public List<Error> Received { get; } = [];

        public void OnNext(Error data) => Received.Add(data);
    }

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
