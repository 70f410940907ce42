using Utils.Observer;

namespace Utils;

/// <summary>
/// Log watcher: turns errors logged from inside the wallet-connection client and the remote
/// content loader into <see cref="Error"/> records on the error channel. Nothing else raises an
/// error record; a failed server request shows nothing to the player.
/// </summary>
public sealed class ExceptionManager
{
    private const string DisposedObjectMarker = "ObjectDisposedException";

    private readonly GameServerSettings _settings;
    private readonly ObserverList<Error> _errors;

    public ExceptionManager(GameServerSettings settings, ObserverList<Error> errors)
    {
        _settings = settings;
        _errors = errors;
    }

    public void HandleException(string logString, string stackTrace, GameLogLevel type)
    {
        if (type is not (GameLogLevel.Error or GameLogLevel.Exception))
        {
            return;
        }

        logString ??= string.Empty;
        stackTrace ??= string.Empty;

        // A wallet session closing under a pending call reports a disposed object: not the player's concern.
        if (Names(stackTrace, _settings.WalletClientStackMarker)
            && !logString.Contains(DisposedObjectMarker, StringComparison.OrdinalIgnoreCase))
        {
            _errors.Notify(new Error(ErrorType.WalletError, null, logString));
        }

        if (Names(stackTrace, _settings.ContentLoaderStackMarker))
        {
            _errors.Notify(new Error(ErrorType.NetworkError, null, logString));
        }
    }

    /// <summary>An unset marker names nothing (rather than every stack trace).</summary>
    private static bool Names(string stackTrace, string? marker) =>
        !string.IsNullOrWhiteSpace(marker) && stackTrace.Contains(marker, StringComparison.OrdinalIgnoreCase);
}
