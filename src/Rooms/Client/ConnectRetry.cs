using Rooms.Transport;

namespace Rooms.Client;

/// <summary>
/// How a connection that failed on the way in (the first connect, or the connect to the node a redirect names) is
/// tried again: a server that was unreachable for a moment, lost the handshake under a connection storm, or said it
/// was busy, is tried again after a pause that doubles each time, with a random share so that thousands of clients
/// turned away together do not all come back together.
/// </summary>
internal sealed class ConnectRetry
{
    private const double FirstPauseSeconds = 0.25;

    private const double LongestPauseSeconds = 4;

    private double _retryAt = double.NaN;

    /// <summary>Attempts made by the current connect so far (the first included); 0 before the first connect.</summary>
    public int Attempts { get; private set; }

    /// <summary>Attempts made again over the connection's life.</summary>
    public int Retries { get; private set; }

    /// <summary>Whether another attempt is scheduled.</summary>
    public bool IsScheduled => !double.IsNaN(_retryAt);

    /// <summary>The pause before retry number <paramref name="failures"/> (1 for the first retry): doubling, capped, jittered to 50-100 %.</summary>
    public static double Pause(int failures, double random)
    {
        var pause = Math.Min(LongestPauseSeconds, FirstPauseSeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 16)));
        return pause * (0.5 + (0.5 * random));
    }

    /// <summary>Whether a connect that failed this way may succeed if tried again.</summary>
    public static bool IsTransient(DisconnectCause cause) =>
        cause is DisconnectCause.CannotConnect or DisconnectCause.Timeout or DisconnectCause.Exception or DisconnectCause.ServerBusy;

    /// <summary>A new connect: its first attempt.</summary>
    public void Begin()
    {
        Attempts = 1;
        _retryAt = double.NaN;
    }

    /// <summary>Schedules another attempt; false when it would come at or after <paramref name="deadline"/>.</summary>
    public bool Schedule(double now, double deadline)
    {
        var retryAt = now + Pause(Attempts, Random.Shared.NextDouble());
        if (retryAt >= deadline)
        {
            return false;
        }

        _retryAt = retryAt;
        return true;
    }

    /// <summary>True when the scheduled attempt is due: it counts as made, and the caller makes it.</summary>
    public bool TakeDue(double now)
    {
        if (!IsScheduled || now < _retryAt)
        {
            return false;
        }

        _retryAt = double.NaN;
        Attempts++;
        Retries++;
        return true;
    }

    public void Cancel() => _retryAt = double.NaN;
}
