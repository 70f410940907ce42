using Rooms.Transport;

namespace Rooms.Client;

/// <summary>
/// How <see cref="RoomClient"/> keeps trying a connection that failed on the way in (the first connect, or the
/// connect to the node a redirect names): a server that was unreachable for a moment, lost the handshake under a
/// connection storm, or said it was busy, is tried again after a pause that doubles each time, with a random share
/// so that thousands of clients turned away together do not all come back together. The game sees one connect:
/// <see cref="Connected"/>, or <see cref="Disconnected"/> once <see cref="RoomClientSettings.ConnectTimeoutSeconds"/>
/// has passed since the first attempt or the server refused outright.
/// </summary>
public sealed partial class RoomClient
{
    private const double FirstRetryPauseSeconds = 0.25;

    private const double LongestRetryPauseSeconds = 4;

    private double _connectRetryAt = double.NaN;
    private int _connectAttempts;

    /// <summary>Attempts made by the current connect so far (the first included); 0 before the first connect.</summary>
    public int ConnectAttempts => _connectAttempts;

    /// <summary>Connect attempts made again over this client's life (first connects and redirects' connects).</summary>
    public int ConnectRetries { get; private set; }

    /// <summary>The pause before retry number <paramref name="failures"/> (1 for the first retry): doubling, capped, jittered to 50-100 %.</summary>
    internal static double RetryPause(int failures, double random)
    {
        var pause = Math.Min(LongestRetryPauseSeconds, FirstRetryPauseSeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 16)));
        return pause * (0.5 + (0.5 * random));
    }

    private static bool IsTransient(DisconnectCause cause) =>
        cause is DisconnectCause.CannotConnect or DisconnectCause.Timeout or DisconnectCause.Exception or DisconnectCause.ServerBusy;

    private void BeginConnectAttempts()
    {
        _connectAttempts = 1;
        _connectRetryAt = double.NaN;
    }

    /// <summary>Schedules another attempt for a connect that failed on the way in; false when it is over (refused, or out of time).</summary>
    private bool TryRetryConnect(DisconnectCause cause)
    {
        var first = State is ClientState.Connecting or ClientState.Authenticating;
        if ((!first && !Redirecting) || !IsTransient(cause))
        {
            return false;
        }

        var now = _clock.Now;
        var retryAt = now + RetryPause(_connectAttempts, Random.Shared.NextDouble());
        if (retryAt - _connectStartedAt >= Settings.ConnectTimeoutSeconds)
        {
            return false;
        }

        if (first)
        {
            State = ClientState.Connecting;
        }

        _redirectWelcomed = false;
        _connectRetryAt = retryAt;
        return true;
    }

    /// <summary>Starts the scheduled attempt when it is due; true while one is scheduled.</summary>
    private bool RunConnectRetry(double now)
    {
        if (double.IsNaN(_connectRetryAt))
        {
            return false;
        }

        if (State is not ClientState.Connecting && !Redirecting)
        {
            _connectRetryAt = double.NaN;
            return false;
        }

        if (now >= _connectRetryAt)
        {
            _connectRetryAt = double.NaN;
            _connectAttempts++;
            ConnectRetries++;
            _transport.Connect();
        }

        return true;
    }

    /// <summary>A disconnect asked for while waiting to try again: there is no connection to close, so it ends here.</summary>
    private bool CancelConnectRetry()
    {
        if (double.IsNaN(_connectRetryAt))
        {
            return false;
        }

        _connectRetryAt = double.NaN;
        OnTransportDisconnected(DisconnectCause.DisconnectByClient, "disconnected by the client");
        return true;
    }
}
