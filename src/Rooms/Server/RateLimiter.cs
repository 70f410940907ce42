namespace Rooms.Server;

/// <summary>A token bucket per connection.</summary>
internal sealed class RateLimiter
{
    private readonly double _rate;
    private readonly double _burst;
    private double _tokens;
    private double _last;

    public RateLimiter(double rate, double burst, double now)
    {
        _rate = rate;
        _burst = burst;
        _tokens = burst;
        _last = now;
    }

    public int Violations { get; private set; }

    public bool TryTake(double now)
    {
        _tokens = Math.Min(_burst, _tokens + ((now - _last) * _rate));
        _last = now;
        if (_tokens >= 1)
        {
            _tokens -= 1;
            Violations = 0;
            return true;
        }

        Violations++;
        return false;
    }
}
