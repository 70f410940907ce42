namespace Rooms.Client;

/// <summary>
/// Estimates the server clock from ping answers. Each answer gives an offset that is off by half the
/// difference between its two legs' delays; a single fastest answer can still be lopsided (and is, by
/// up to a frame, when both ends read their clocks once a frame), so the offsets of the faster half of
/// the recent answers are averaged: the lopsided ones cancel, and the slow answers that queueing
/// delayed on one leg stay out. The reported time never goes backwards.
/// </summary>
internal sealed class ServerClockEstimator
{
    private const int Window = 32;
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

        var fastest = _samples.OrderBy(s => s.Rtt).Take((_samples.Count + 1) / 2).ToList();
        _offset = fastest.Average(s => s.Offset);
        RoundTripTime = fastest[0].Rtt;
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
