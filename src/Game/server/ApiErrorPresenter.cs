using System.Collections;
using Engine;
using Engine.Routines;
using Game.Server;
using Game.Util.Observer;

namespace Utils;

/// <summary>
/// Shows each error on the channel as a short banner, one text per error kind, kept up for
/// <see cref="HoldSeconds"/> seconds of game time after the latest error, and reports it to
/// analytics. Listens while enabled.
/// </summary>
public sealed class ApiErrorPresenter : Component, Observer.IObserver<Error>
{
    public const float HoldSeconds = 5f;

    private Routine? _hideRoutine;

    /// <summary>The banner (designer-set).</summary>
    public IMessageBanner? MessageDisplay { get; set; }

    public static string GetMessage(ErrorType errorType) => errorType switch
    {
        ErrorType.ServerError => "SERVER ERROR",
        ErrorType.NetworkError => "NETWORK ERROR",
        ErrorType.WalletError => "WALLET ERROR",
        ErrorType.TransactionError => "TRANSACTION ERROR",
        ErrorType.PaymentError => "PAYMENT ERROR",
        _ => "INTERNAL ERROR",
    };

    protected override void OnEnable() => App.Services.Get<ObserverChannels>().Of<Error>().Subscribe(this);

    protected override void OnDisable()
    {
        App.Services.Get<ObserverChannels>().Of<Error>().Unsubscribe(this);
        _hideRoutine = null;
    }

    public void OnNext(Error data)
    {
        ArgumentNullException.ThrowIfNull(data);

        // A plain line, not an exception entry: the log watcher must not see its own errors again.
        if (data.Exception is not null)
        {
            App.Log.Info(data.Exception.ToString());
        }

        MessageDisplay?.SetMessage(GetMessage(data.ErrorType));
        MessageDisplay?.Show();
        if (_hideRoutine is not null)
        {
            StopRoutine(_hideRoutine);
        }

        _hideRoutine = StartRoutine(HideAfterHold());

        AnalyticsHelper.ReceivedError(App.Services.Get<IAnalyticsClient>(), data.ErrorType, ReportMessage(data));
    }

    public void HideMessage()
    {
        MessageDisplay?.Hide();
    }

    private IEnumerator HideAfterHold()
    {
        yield return new WaitForSeconds(HoldSeconds);
        _hideRoutine = null;
        HideMessage();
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
