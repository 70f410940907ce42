namespace Rooms.Server;

/// <summary>
/// Token buckets per connection, one for messages and one for bytes, and a refusal score that decays with time: a
/// sender that keeps going past its budget is closed even if some of its messages get through in between.
/// </summary>
internal sealed class RateLimiter
{
    /// <summary>How fast the refusal score drains, per second.</summary>
    private const double ViolationDecayPerSecond = 20;

    private readonly double _rate;
    private readonly double _burst;
    private readonly double _byteRate;
    private readonly double _byteBurst;
    private double _tokens;
    private double _byteTokens;
    private double _violations;
    private double _last;
    private double _fanOutRate = double.PositiveInfinity;
    private double _fanOutBurst = double.PositiveInfinity;
    private double _fanOutTokens = double.PositiveInfinity;
    private double _fanOutLast;

    public RateLimiter(double rate, double burst, double now, double byteRate = double.PositiveInfinity, double byteBurst = double.PositiveInfinity)
    {
        _rate = rate;
        _burst = burst;
        _byteRate = byteRate;
        _byteBurst = byteBurst;
        _tokens = burst;
        _byteTokens = byteBurst;
        _last = now;
    }

    /// <summary>Refusals not yet drained: grows by one per refused message, shrinks steadily over time.</summary>
    public double Violations => _violations;

    /// <summary>
    /// Sets the budget of bytes the server sends on this connection's behalf (what it relays to the other players,
    /// the cache replayed to it when it joins).
    /// </summary>
    public RateLimiter WithFanOut(double bytesPerSecond, double burst, double now)
    {
        _fanOutRate = bytesPerSecond;
        _fanOutBurst = burst;
        _fanOutTokens = burst;
        _fanOutLast = now;
        return this;
    }

    /// <summary>
    /// Charges bytes sent on this connection's behalf. One message may take more than what is left (the budget goes
    /// into debt, so a large but legitimate one still passes); while the budget is in debt nothing more passes, and
    /// each refusal counts as a violation.
    /// </summary>
    public bool TryChargeFanOut(double now, long bytes)
    {
        var elapsed = Math.Max(0, now - _fanOutLast);
        _fanOutLast = now;
        _fanOutTokens = Math.Min(_fanOutBurst, _fanOutTokens + (elapsed * _fanOutRate));
        if (_fanOutTokens > 0)
        {
            _fanOutTokens -= bytes;
            return true;
        }

        _violations++;
        return false;
    }

    public bool TryTake(double now, int bytes = 0)
    {
        var elapsed = Math.Max(0, now - _last);
        _last = now;
        _tokens = Math.Min(_burst, _tokens + (elapsed * _rate));
        _byteTokens = Math.Min(_byteBurst, _byteTokens + (elapsed * _byteRate));
        _violations = Math.Max(0, _violations - (elapsed * ViolationDecayPerSecond));
        if (_tokens >= 1 && _byteTokens >= bytes)
        {
            _tokens -= 1;
            _byteTokens -= bytes;
            return true;
        }

        _violations++;
        return false;
    }
}
