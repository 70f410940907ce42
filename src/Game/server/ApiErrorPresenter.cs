using Utils.Observer;

namespace Utils;

/// <summary>
/// Shows each error on the channel as a short banner, one text per error kind, kept up for
/// <see cref="HoldSeconds"/> seconds of game time after the latest error, and reports it to
/// analytics.
/// </summary>
public sealed class ApiErrorPresenter : Observer.IObserver<Error>
{
    public const float HoldSeconds = 5f;

    private readonly ObserverList<Error> _errors;
    private readonly IMessageBanner _banner;
    private readonly IAnalyticsClient _analytics;
    private readonly IGameLog _log;
    private readonly Func<float> _gameTime;

    private float? _hideAt;
    private bool _subscribed;

    public ApiErrorPresenter(ObserverList<Error> errors, IMessageBanner banner, IAnalyticsClient analytics, IGameLog log, Func<float> gameTime)
    {
        _errors = errors;
        _banner = banner;
        _analytics = analytics;
        _log = log;
        _gameTime = gameTime;
    }

    /// <summary>True while a hide countdown is pending.</summary>
    public bool IsHidePending => _hideAt is not null;

    public static string GetMessage(ErrorType errorType) => errorType switch
    {
        ErrorType.ServerError => "SERVER ERROR",
        ErrorType.NetworkError => "NETWORK ERROR",
        ErrorType.WalletError => "WALLET ERROR",
        ErrorType.TransactionError => "TRANSACTION ERROR",
        ErrorType.PaymentError => "PAYMENT ERROR",
        _ => "INTERNAL ERROR",
    };

    public void OnEnable()
    {
        if (!_subscribed)
        {
            _errors.Subscribe(this);
            _subscribed = true;
        }
    }

    public void OnDisable()
    {
        if (_subscribed)
        {
            _errors.Unsubscribe(this);
            _subscribed = false;
        }
    }

    public void OnNext(Error data)
    {
        // A plain line, not an exception entry: the log watcher must not see its own errors again.
        if (data.Exception is not null)
        {
            _log.Info(data.Exception.ToString());
        }

        _banner.SetMessage(GetMessage(data.ErrorType));
        _banner.Show();
        _hideAt = _gameTime() + HoldSeconds;

        AnalyticsHelper.ReceivedError(_analytics, data.ErrorType, ReportMessage(data));
    }

    /// <summary>Per frame: hides the banner once the countdown has run out.</summary>
    public void Update()
    {
        if (_hideAt is { } hideAt && _gameTime() >= hideAt)
        {
            HideMessage();
        }
    }

    public void HideMessage()
    {
        _hideAt = null;
        _banner.Hide();
    }

    private static string? ReportMessage(Error error)
    {
        if (!string.IsNullOrEmpty(error.Exception?.Message))
        {
            return error.Exception.Message;
        }

        return error.AdditionalData?.ToString();
    }
}
