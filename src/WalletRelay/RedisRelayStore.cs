using System.Globalization;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace WalletRelay;

/// <summary>
/// The relay's messages and deployment-wide quotas in Redis, shared by every instance pointed at it.
/// <list type="bullet">
/// <item>A topic T keeps its messages in "{T}:m" (id to body), indexed by expiry in "{T}:x" (members "id|charge"), with
/// its bytes in "{T}:b" and a sequence in "{T}:q" for their order; the keys expire with their last message. "{T}:s"
/// exists while someone subscribes to it (each instance renews it for its subscribers).</item>
/// <item>A ledger (one per address, one for the relay, one for its share of topics nobody subscribed to) charges each
/// kept message until it expires: "x" by expiry (members "topic|id|charge"), "t" counts per topic, "b" bytes.</item>
/// <item>Deliveries go to every instance on one channel; each hands them to its own subscribers.</item>
/// </list>
/// Every script touches the keys of one hash tag only, so the store runs on Redis Cluster too; a publish runs each
/// ledger's script, then the topic's, and takes back what it charged when a later one refuses.
/// </summary>
internal sealed class RedisRelayStore : IRelayStore
{
    // Removes the members of an expiry index that are due by "now", calling "each" with every one; what their
    // charges come to.
    private const string Prune = """
        local function prune(index, now, each)
          local gone = redis.call('ZRANGEBYSCORE', index, '-inf', now)
          local freed = 0
          for _, m in ipairs(gone) do freed = freed + each(m) end
          if #gone > 0 then redis.call('ZREMRANGEBYSCORE', index, '-inf', now) end
          return freed
        end
        """;

    // Drops a ledger's expired entries. KEYS: x, t, b. ARGV[1]: now.
    private const string LedgerPrune = Prune + "\n" + """
        local now = tonumber(ARGV[1])
        local freed = prune(KEYS[1], now, function(m)
          local topic, charge = string.match(m, '^(%x+)|%x+|(%d+)$')
          if redis.call('HINCRBY', KEYS[2], topic, -1) <= 0 then redis.call('HDEL', KEYS[2], topic) end
          return tonumber(charge)
        end)
        if freed > 0 then redis.call('DECRBY', KEYS[3], freed) end
        """;

    // ARGV: now, topic, id, charge, expires, max topics (0: any), max messages (0: any), max bytes.
    // 0 when charged, 4 when charged already (the same message at once from the same scope), else the limit it would
    // pass (1 topics, 2 messages, 3 bytes).
    private const string LedgerAdd = LedgerPrune + "\n" + """
        local topic, charge = ARGV[2], tonumber(ARGV[4])
        if redis.call('ZSCORE', KEYS[1], topic .. '|' .. ARGV[3] .. '|' .. ARGV[4]) then return 4 end
        local maxTopics, maxMessages, maxBytes = tonumber(ARGV[6]), tonumber(ARGV[7]), tonumber(ARGV[8])
        if maxTopics > 0 and redis.call('HEXISTS', KEYS[2], topic) == 0 and redis.call('HLEN', KEYS[2]) >= maxTopics then return 1 end
        if maxMessages > 0 and redis.call('ZCARD', KEYS[1]) >= maxMessages then return 2 end
        if tonumber(redis.call('GET', KEYS[3]) or '0') + charge > maxBytes then return 3 end
        redis.call('ZADD', KEYS[1], ARGV[5], topic .. '|' .. ARGV[3] .. '|' .. ARGV[4])
        redis.call('HINCRBY', KEYS[2], topic, 1)
        redis.call('INCRBY', KEYS[3], charge)
        local last = redis.call('ZRANGE', KEYS[1], -1, -1, 'WITHSCORES')
        local keepUntil = tonumber(last[2]) + 1000
        for i = 1, 3 do redis.call('PEXPIREAT', KEYS[i], keepUntil) end
        return 0
        """;

    private const string LedgerSweep = LedgerPrune + "\nreturn 0";

    // ARGV: now. The ledger's messages, bytes and topics after pruning.
    private const string LedgerUsage = LedgerPrune + "\n" + """
        return { redis.call('ZCARD', KEYS[1]), tonumber(redis.call('GET', KEYS[3]) or '0'), redis.call('HLEN', KEYS[2]) }
        """;

    // ARGV: topic, id, charge. Takes back one charge.
    private const string LedgerRemove = """
        if redis.call('ZREM', KEYS[1], ARGV[1] .. '|' .. ARGV[2] .. '|' .. ARGV[3]) == 1 then
          if redis.call('HINCRBY', KEYS[2], ARGV[1], -1) <= 0 then redis.call('HDEL', KEYS[2], ARGV[1]) end
          redis.call('DECRBY', KEYS[3], ARGV[3])
        end
        return 0
        """;

    // KEYS: m, x, b, q. ARGV: now, id, body, charge, expires, max messages, max bytes, publisher.
    // 1 kept, 2 kept already from the same publisher, 0 kept already from another, -1 too many messages, -2 too many bytes.
    private const string TopicKeep = Prune + "\n" + """
        local now = tonumber(ARGV[1])
        local freed = prune(KEYS[2], now, function(m)
          local id, charge = string.match(m, '^(%x+)|(%d+)$')
          redis.call('HDEL', KEYS[1], id)
          return tonumber(charge)
        end)
        if freed > 0 then redis.call('DECRBY', KEYS[3], freed) end
        local earlier = redis.call('HGET', KEYS[1], ARGV[2])
        if earlier then
          -- body: seq|publishedAt|tag|publisher|message
          local publisher = string.match(earlier, '^[^|]*|[^|]*|[^|]*|([^|]*)|')
          if publisher == ARGV[8] then return 2 end
          return 0
        end
        local charge = tonumber(ARGV[4])
        if redis.call('ZCARD', KEYS[2]) >= tonumber(ARGV[6]) then return -1 end
        if tonumber(redis.call('GET', KEYS[3]) or '0') + charge > tonumber(ARGV[7]) then return -2 end
        local seq = redis.call('INCR', KEYS[4])
        redis.call('HSET', KEYS[1], ARGV[2], seq .. '|' .. ARGV[3])
        redis.call('ZADD', KEYS[2], ARGV[5], ARGV[2] .. '|' .. ARGV[4])
        redis.call('INCRBY', KEYS[3], charge)
        local last = redis.call('ZRANGE', KEYS[2], -1, -1, 'WITHSCORES')
        local keepUntil = tonumber(last[2]) + 1000
        for i = 1, 4 do redis.call('PEXPIREAT', KEYS[i], keepUntil) end
        return 1
        """;

    // KEYS: m, x. ARGV: now. "id|seq|body" of every message that has not expired.
    private const string TopicRead = """
        local out = {}
        for _, m in ipairs(redis.call('ZRANGEBYSCORE', KEYS[2], '(' .. ARGV[1], '+inf')) do
          local id = string.match(m, '^(%x+)|')
          local body = redis.call('HGET', KEYS[1], id)
          if body then out[#out + 1] = id .. '|' .. body end
        end
        return out
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly WalletRelayOptions _options;
    private readonly ILogger _log;
    private readonly string _prefix;
    private readonly RedisChannel _deliveries;
    private readonly string _instance = Guid.NewGuid().ToString("N");
    private readonly Lock _gate = new();
    private Action<RelayStoredMessage>? _published;
    private Action? _resync;
    private ChannelMessageQueue? _queue;

    private RedisRelayStore(ConnectionMultiplexer redis, WalletRelayOptions options, ILogger log)
    {
        _redis = redis;
        _options = options;
        _log = log;
        _prefix = options.RedisKeyPrefix;
        _deliveries = RedisChannel.Literal(_prefix + "deliveries");
        _redis.ConnectionRestored += OnConnectionRestored;
    }

    /// <summary>Connects to Redis (and keeps reconnecting when it is not there yet or goes away).</summary>
    public static RedisRelayStore Connect(WalletRelayOptions options, ILogger log)
    {
        try
        {
            var configuration = ConfigurationOptions.Parse(options.Redis!);
            configuration.AbortOnConnectFail = false;

            // While Redis is away a request is refused at once (the client tries again) rather than held for seconds.
            configuration.BacklogPolicy = BacklogPolicy.FailFast;
            return new RedisRelayStore(ConnectionMultiplexer.Connect(configuration), options, log);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"The relay's Redis configuration \"{options.Redis}\" is not valid: {e.Message}", e);
        }
    }

    private IDatabase Db => _redis.GetDatabase();

    public async Task StartAsync(Action<RelayStoredMessage> published, Action resync, CancellationToken cancellationToken)
    {
        _published = published;
        _resync = resync;
        await ListenAsync();
    }

    public async Task<RelayKeepResult> KeepAsync(RelayStoredMessage message, long ttlSeconds, string address, bool subscribedHere, DateTimeOffset now)
    {
        var at = now.ToUnixTimeMilliseconds();
        var charge = message.Charge;
        var subscribed = subscribedHere || await Run(() => Db.KeyExistsAsync(Key(message.Topic, "s")));
        var expires = at + (long)RelayRetention.Of(_options, ttlSeconds, subscribed).TotalMilliseconds;

        // The ledgers first, so a message they refuse never shows on its topic; what they charged is taken back when
        // a later one refuses or the topic holds the message already.
        var scopes = new List<(RedisKey[] Keys, RelayQuota Quota, string Scope)>
        {
            (LedgerKeys("a:" + address), _options.AddressQuota, RelayRetention.AddressScope),
            (LedgerKeys("all"), new RelayQuota(0, 0, _options.MaxStoredBytes), RelayRetention.RelayScope),
        };
        if (!subscribed)
        {
            scopes.Add((LedgerKeys("unsubscribed"), new RelayQuota(0, 0, _options.MaxUnsubscribedStoredBytes), RelayRetention.UnsubscribedScope));
        }

        var charged = new List<RedisKey[]>(scopes.Count);
        foreach (var (keys, quota, scope) in scopes)
        {
            var limit = await Run(async () => (long)await Db.ScriptEvaluateAsync(LedgerAdd, keys, [at, message.Topic, message.Hash, charge, expires, quota.Topics, quota.Messages, quota.Bytes]));
            if (limit is 1 or 2 or 3)
            {
                await TakeBackAsync(charged, message, charge);
                return RelayKeepResult.Refused(RelayQuota.Refusal(scope, (RelayLimit)limit));
            }

            if (limit == 0)
            {
                charged.Add(keys);
            }
        }

        var body = string.Join('|', message.PublishedAt.ToString(CultureInfo.InvariantCulture), message.Tag.ToString(CultureInfo.InvariantCulture), message.PublisherClientId ?? string.Empty, message.Message);
        var kept = await Run(async () => (long)await Db.ScriptEvaluateAsync(TopicKeep, TopicKeys(message.Topic), [at, message.Hash, body, charge, expires, _options.MaxMessagesPerTopic, _options.MaxBytesPerTopic, message.PublisherClientId ?? string.Empty]));
        if (kept == 1)
        {
            return new RelayKeepResult(RelayKeepOutcome.Kept, DateTimeOffset.FromUnixTimeMilliseconds(expires));
        }

        await TakeBackAsync(charged, message, charge);
        return kept switch
        {
            2 => RelayKeepResult.Repeated,
            0 => RelayKeepResult.Duplicate,
            -1 => RelayKeepResult.Refused("the topic holds too many messages"),
            _ => RelayKeepResult.Refused("the topic holds too many bytes of messages"),
        };
    }

    public Task AnnounceAsync(RelayStoredMessage message) => Run(() => _redis.GetSubscriber().PublishAsync(_deliveries, string.Join('|',
        _instance,
        message.Topic,
        message.Hash,
        message.PublishedAt.ToString(CultureInfo.InvariantCulture),
        message.Tag.ToString(CultureInfo.InvariantCulture),
        message.PublisherClientId ?? string.Empty,
        message.Message)));

    public async Task<IReadOnlyList<RelayStoredMessage>> ReadAsync(string topic, DateTimeOffset now)
    {
        var keys = TopicKeys(topic);
        var rows = await Run(async () => (RedisResult[])(await Db.ScriptEvaluateAsync(TopicRead, keys[..2], [now.ToUnixTimeMilliseconds()]))!);
        var messages = new List<(long Seq, RelayStoredMessage Message)>(rows.Length);
        foreach (var row in rows)
        {
            // id|seq|publishedAt|tag|publisher|message: the message comes last and may hold anything.
            var parts = ((string)row!).Split('|', 6);
            var message = new RelayStoredMessage(topic, parts[5], int.Parse(parts[3], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), NullIfEmpty(parts[4]), parts[0]);
            messages.Add((long.Parse(parts[1], CultureInfo.InvariantCulture), message));
        }

        return [.. messages.OrderBy(m => m.Seq).Select(m => m.Message)];
    }

    public async Task MarkSubscribedAsync(IReadOnlyCollection<string> topics, DateTimeOffset now)
    {
        if (topics.Count == 0)
        {
            return;
        }

        var lease = RelayRetention.SubscriptionLease(_options);
        await Run(() =>
        {
            var batch = Db.CreateBatch();
            var writes = topics.Select(t => batch.StringSetAsync(Key(t, "s"), 1, lease)).ToArray();
            batch.Execute();
            return Task.WhenAll(writes);
        });
    }

    public async Task<RelayUsage> UsageAsync(DateTimeOffset now)
    {
        var counts = await Run(async () => (RedisResult[])(await Db.ScriptEvaluateAsync(LedgerUsage, LedgerKeys("all"), [now.ToUnixTimeMilliseconds()]))!);
        return new RelayUsage((long)counts[0], (long)counts[1], (long)counts[2]);
    }

    public async Task SweepAsync(DateTimeOffset now)
    {
        // Topics and addresses expire by themselves; the relay's two ledgers are pruned here besides on every publish.
        foreach (var scope in new[] { "all", "unsubscribed" })
        {
            await Run(() => Db.ScriptEvaluateAsync(LedgerSweep, LedgerKeys(scope), [now.ToUnixTimeMilliseconds()]));
        }
    }

    public async ValueTask DisposeAsync()
    {
        _redis.ConnectionRestored -= OnConnectionRestored;
        await _redis.CloseAsync();
        await _redis.DisposeAsync();
    }

    private async Task TakeBackAsync(List<RedisKey[]> charged, RelayStoredMessage message, long charge)
    {
        foreach (var keys in charged)
        {
            await Run(() => Db.ScriptEvaluateAsync(LedgerRemove, keys, [message.Topic, message.Hash, charge]));
        }
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    // A command Redis could not take (its connection gone, a script refused, a command the client gave up on) is the
    // store's failure, whichever of the client's exception types says so: none of these calls is given a cancellation
    // of ours, so even a cancellation is the client's. Results are read inside too, so an error reply is one as well.
    private static async Task<T> Run<T>(Func<Task<T>> call)
    {
        try
        {
            return await call();
        }
        catch (Exception e) when (e is RedisException or RedisCommandException or TimeoutException or OperationCanceledException or ObjectDisposedException)
        {
            throw new RelayStoreException("Redis: " + e.Message, e);
        }
    }

    private static async Task Run(Func<Task> call)
    {
        try
        {
            await call();
        }
        catch (Exception e) when (e is RedisException or RedisCommandException or TimeoutException or OperationCanceledException or ObjectDisposedException)
        {
            throw new RelayStoreException("Redis: " + e.Message, e);
        }
    }

    private RedisKey Key(string tag, string part) => $"{_prefix}{{{tag}}}:{part}";

    private RedisKey[] TopicKeys(string topic) => [Key(topic, "m"), Key(topic, "x"), Key(topic, "b"), Key(topic, "q")];

    private RedisKey[] LedgerKeys(string scope) => [Key(scope, "x"), Key(scope, "t"), Key(scope, "b")];

    private async Task ListenAsync()
    {
        lock (_gate)
        {
            if (_queue is not null)
            {
                return;
            }
        }

        try
        {
            var queue = await _redis.GetSubscriber().SubscribeAsync(_deliveries);
            queue.OnMessage(m => Heard(m.Message));
            lock (_gate)
            {
                _queue = queue;
            }
        }
        catch (Exception e) when (e is RedisException or RedisCommandException or TimeoutException)
        {
            // Redis is not there yet: the subscription is made when the connection comes.
            _log.LogWarning("The relay cannot hear other instances yet: {Reason}", e.Message);
        }
    }

    private void Heard(RedisValue value)
    {
        // instance|topic|id|publishedAt|tag|publisher|message
        var parts = ((string?)value ?? string.Empty).Split('|', 7);
        if (parts.Length != 7 || parts[0] == _instance)
        {
            return;
        }

        if (!int.TryParse(parts[4], CultureInfo.InvariantCulture, out var tag) || !long.TryParse(parts[3], CultureInfo.InvariantCulture, out var publishedAt))
        {
            _log.LogWarning("The relay ignored a malformed delivery on {Channel}.", _deliveries);
            return;
        }

        _published?.Invoke(new RelayStoredMessage(parts[1], parts[6], tag, publishedAt, NullIfEmpty(parts[5]), parts[2]));
    }

    private void OnConnectionRestored(object? sender, ConnectionFailedEventArgs e)
    {
        if (e.ConnectionType != ConnectionType.Subscription)
        {
            return;
        }

        _ = ListenAsync();
        _resync?.Invoke();
    }
}
