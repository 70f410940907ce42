namespace Rooms.Client;

/// <summary>
/// Estimates the server clock from ping answers: the sample with the shortest round trip among
/// the recent ones gives the offset; the reported time never goes backwards.
/// </summary>
internal sealed class ServerClockEstimator
{
    private const int Window = 16;
    private readonly Queue<(double Rtt, double Offset)> _samples = new();
    private double _offset;
    private double _lastReported = double.NegativeInfinity;

    public bool HasSample => _samples.Count > 0;

    public double RoundTripTime { get; private set; }

    public void Add(double clientSent, double serverTime, double clientReceived)
    {
        var rtt = Math.Max(0, clientReceived - clientSent);
        var offset = serverTime + (rtt / 2) - clientReceived;
        _samples.Enqueue((rtt, offset));
        if (_samples.Count > Window)
        {
            _samples.Dequeue();
        }

        var best = _samples.MinBy(s => s.Rtt);
        _offset = best.Offset;
        RoundTripTime = best.Rtt;
    }

    /// <summary>Seeds the estimate from a single server time (at the handshake).</summary>
    public void Seed(double serverTime, double clientNow)
    {
        if (!HasSample)
        {
            _offset = serverTime - clientNow;
        }
    }

    public double ServerTime(double clientNow)
    {
        var time = clientNow + _offset;
        if (time < _lastReported)
        {
            time = _lastReported;
        }

        _lastReported = time;
        return time;
    }

    public void Reset()
    {
        _samples.Clear();
        _offset = 0;
        _lastReported = double.NegativeInfinity;
    }
}
