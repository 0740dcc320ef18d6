namespace Kalvost.Server;

/// <summary>Per-connection rate limit: refills at a fixed rate up to a burst, each message takes from it.</summary>
internal struct TokenBucket
{
    private double _tokens;
    private double _last;

    public TokenBucket(double burst, double now)
    {
        _tokens = burst;
        _last = now;
    }

    public bool TryTake(double amount, double ratePerSecond, double burst, double now)
    {
        double dt = now - _last;
        if (dt > 0)
        {
            _tokens = Math.Min(burst, _tokens + dt * ratePerSecond);
            _last = now;
        }
        if (_tokens < amount) return false;
        _tokens -= amount;
        return true;
    }
}
