using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace GameServer.Operations;

/// <summary>
/// Token buckets in Redis, shared by every game-server instance that names the same Redis: one atomic script per
/// take (keyed by KEYS, timed by the Redis clock, so instances with skewed clocks agree). While Redis does not
/// answer, this instance falls back to its own buckets and says so once.
/// </summary>
public sealed class RedisLimiterStore : ILimiterStore, IDisposable
{
    private const string Script =
        """
        local now = redis.call('TIME')
        local ms = tonumber(now[1]) * 1000 + math.floor(tonumber(now[2]) / 1000)
        local rate = tonumber(ARGV[1])
        local burst = tonumber(ARGV[2])
        local wanted = tonumber(ARGV[3])
        local state = redis.call('HMGET', KEYS[1], 't', 'a')
        local tokens = tonumber(state[1]) or burst
        local at = tonumber(state[2]) or ms
        tokens = math.min(burst, tokens + math.max(0, ms - at) * rate / 1000)
        local granted = math.min(wanted, math.floor(tokens))
        tokens = tokens - granted
        redis.call('HSET', KEYS[1], 't', tostring(tokens), 'a', ms)
        redis.call('PEXPIRE', KEYS[1], math.ceil(burst / rate * 1000) + 1000)
        return granted
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly LocalLimiterStore _fallback = new();
    private readonly ILogger _log;
    private readonly string _prefix;
    private int _failing;

    private RedisLimiterStore(ConnectionMultiplexer redis, string prefix, ILogger log)
    {
        _redis = redis;
        _prefix = prefix;
        _log = log;
    }

    /// <summary>Whether the last take reached Redis.</summary>
    public bool IsReachable => Volatile.Read(ref _failing) == 0 && _redis.IsConnected;

    public IConnectionMultiplexer Connection => _redis;

    /// <summary>Connects to "host:port" (the connection keeps retrying in the background when Redis is down).</summary>
    public static RedisLimiterStore Connect(string configuration, ILogger log, string prefix = "dovra:gs:limits:")
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        options.SyncTimeout = 2000;
        options.AsyncTimeout = 2000;
        return new RedisLimiterStore(ConnectionMultiplexer.Connect(options), prefix, log);
    }

    public async ValueTask<int> TakeAsync(string key, TokenBucket bucket, int wanted = 1)
    {
        try
        {
            // The key is one hash slot of its own ({…}), so the script runs on a cluster too.
            var granted = (long)await _redis.GetDatabase().ScriptEvaluateAsync(
                Script, [(RedisKey)(_prefix + "{" + key + "}")], [bucket.PerSecond, bucket.Burst, wanted]);
            if (Interlocked.Exchange(ref _failing, 0) == 1)
            {
                _log.LogWarning("Redis answers again: request limits are shared again");
            }

            return (int)granted;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (Interlocked.Exchange(ref _failing, 1) == 0)
            {
                _log.LogWarning("Redis does not answer ({Error}): request limits are kept by this instance alone until it does", e.Message);
            }

            return _fallback.Take(key, bucket, wanted);
        }
    }

    public void Dispose() => _redis.Dispose();
}
