using Engine;
using Engine.Logging;
using Game.Settings;
using Game.Util.Observer;

namespace Utils;

/// <summary>
/// Log watcher: turns errors logged from inside the wallet-connection client and the remote
/// content loader into <see cref="Error"/> records on the error channel. Nothing else raises an
/// error record; a failed server request shows nothing to the player. Its object survives scene
/// loads.
/// </summary>
public sealed class ExceptionManager : Component
{
    private const string DisposedObjectMarker = "ObjectDisposedException";

    private Log? _log;

    protected override void Awake()
    {
        _log = App.Log;
        _log.MessageReceived += OnLogMessage;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_log is not null)
        {
            _log.MessageReceived -= OnLogMessage;
            _log = null;
        }
    }

    public void HandleException(string logString, string stackTrace, LogLevel type)
    {
        if (type is not (LogLevel.Error or LogLevel.Exception))
        {
            return;
        }

        logString ??= string.Empty;
        stackTrace ??= string.Empty;
        var settings = App.Services.Get<GameServerSettings>();
        var errors = App.Services.Get<ObserverChannels>().Of<Error>();

        // A wallet session closing under a pending call reports a disposed object: not the player's concern.
        if (Names(stackTrace, settings.WalletClientStackMarker)
            && !logString.Contains(DisposedObjectMarker, StringComparison.OrdinalIgnoreCase))
        {
            errors.Notify(new Error(ErrorType.WalletError, null, logString));
        }

        if (Names(stackTrace, settings.ContentLoaderStackMarker))
        {
            errors.Notify(new Error(ErrorType.NetworkError, null, logString));
        }
    }

    /// <summary>Entries logged off the main thread are handled at the next frame, on it.</summary>
    private void OnLogMessage(string logString, string stackTrace, LogLevel type)
    {
        if (App.IsMainThread)
        {
            HandleException(logString, stackTrace, type);
        }
        else if (type is LogLevel.Error or LogLevel.Exception)
        {
            App.Post(() => HandleException(logString, stackTrace, type));
        }
    }

    /// <summary>An unset marker names nothing (rather than every stack trace).</summary>
    private static bool Names(string stackTrace, string? marker) =>
        !string.IsNullOrWhiteSpace(marker) && stackTrace.Contains(marker, StringComparison.OrdinalIgnoreCase);
}
