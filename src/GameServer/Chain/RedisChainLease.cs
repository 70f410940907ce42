using StackExchange.Redis;

namespace GameServer.Chain;

/// <summary>
/// The lease as a Redis key with an expiry, renewed by its holder at every step: a holder that stops renewing loses
/// it after <see cref="Lifetime"/>, and the next instance that asks takes it.
/// </summary>
public sealed class RedisChainLease : IChainLease
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(10);

    private const string Renew = "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('PEXPIRE', KEYS[1], ARGV[2]) else return 0 end";

    private const string Release = "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) else return 0 end";

    private readonly IConnectionMultiplexer _redis;
    private readonly RedisKey _key;
    private readonly string _holder = Environment.MachineName + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N");
    private bool _held;

    public RedisChainLease(IConnectionMultiplexer redis, string key = "dovra:gs:{chain-follower}")
    {
        _redis = redis ?? throw new ArgumentNullException(nameof(redis));
        _key = key;
    }

    public async Task<bool> HoldAsync(CancellationToken cancellationToken)
    {
        try
        {
            var db = _redis.GetDatabase();
            _held = _held
                ? (long)await db.ScriptEvaluateAsync(Renew, [_key], [_holder, (long)Lifetime.TotalMilliseconds]) == 1
                : await db.StringSetAsync(_key, _holder, Lifetime, When.NotExists);
            return _held;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Unsure whether it still holds: it stops following; the lease runs out and someone takes it.
            _held = false;
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_held)
        {
            try
            {
                await _redis.GetDatabase().ScriptEvaluateAsync(Release, [_key], [_holder]);
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                // It runs out by itself.
            }
        }

        _held = false;
    }
}
