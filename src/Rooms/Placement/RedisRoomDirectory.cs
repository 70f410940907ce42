using System.Globalization;
using StackExchange.Redis;

namespace Rooms.Placement;

/// <summary>
/// The directory of several room-server nodes in Redis. Each open room is a hash (node, version, seats, flags and its
/// matchmaking properties as "p:KEY" fields), listed in a set per version; held seats are a sorted set per room
/// (user by expiry). Placing is one Lua script, so it is atomic across every node. Each node keeps a key that
/// expires unless its heartbeat renews it; every heartbeat also sweeps the rooms of nodes whose key has expired.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory, IDisposable
{
    /// <summary>How often nodes renew their key; a node silent for three of these counts as dead.</summary>
    public static readonly TimeSpan HeartbeatInterval = TimeSpan.FromSeconds(1);

    private const int SeatHoldMs = 10_000;

    // ARGV: prefix, version, user, now, holdMs, new room name, new max, expected count, expected k/v..., new props count, new props k/v...
    private const string PlaceScript = """
        local prefix, version, user = ARGV[1], ARGV[2], ARGV[3]
        local now, hold = tonumber(ARGV[4]), tonumber(ARGV[5])
        local newName, newMax = ARGV[6], tonumber(ARGV[7])
        local expectedCount = tonumber(ARGV[8])
        local i = 9
        local expected = {}
        for n = 1, expectedCount do expected[ARGV[i]] = ARGV[i + 1]; i = i + 2 end
        local propsCount = tonumber(ARGV[i]); i = i + 1
        local props = {}
        for n = 1, propsCount do props[#props + 1] = 'p:' .. ARGV[i]; props[#props + 1] = ARGV[i + 1]; i = i + 2 end
        local openKey = prefix .. 'open:' .. version
        for _, name in ipairs(redis.call('SMEMBERS', openKey)) do
          local roomKey = prefix .. 'room:' .. name
          local room = redis.call('HMGET', roomKey, 'node', 'players', 'max', 'open', 'visible')
          if room[1] and redis.call('EXISTS', prefix .. 'node:' .. room[1]) == 1 and room[4] == '1' and room[5] == '1' then
            local holdsKey = prefix .. 'holds:' .. name
            redis.call('ZREMRANGEBYSCORE', holdsKey, '-inf', now)
            local held = redis.call('ZCARD', holdsKey)
            local max = tonumber(room[3])
            local fits = (max == 0 or tonumber(room[2]) + held < max) and not redis.call('ZSCORE', holdsKey, user)
            if fits then
              for k, v in pairs(expected) do
                if redis.call('HGET', roomKey, 'p:' .. k) ~= v then fits = false; break end
              end
            end
            if fits then
              redis.call('ZADD', holdsKey, now + hold, user)
              return { name, room[1], redis.call('GET', prefix .. 'node:' .. room[1]), '0' }
            end
          end
        end
        local best, bestCount = nil, nil
        for _, node in ipairs(redis.call('SMEMBERS', prefix .. 'nodes')) do
          if redis.call('EXISTS', prefix .. 'node:' .. node) == 1 then
            local count = redis.call('SCARD', prefix .. 'noderooms:' .. node)
            if not best or count < bestCount or (count == bestCount and node < best) then best, bestCount = node, count end
          end
        end
        if not best then return false end
        local roomKey = prefix .. 'room:' .. newName
        redis.call('HSET', roomKey, 'node', best, 'version', version, 'players', 0, 'max', newMax, 'open', 1, 'visible', 1)
        if #props > 0 then redis.call('HSET', roomKey, unpack(props)) end
        redis.call('SADD', openKey, newName)
        redis.call('SADD', prefix .. 'noderooms:' .. best, newName)
        redis.call('ZADD', prefix .. 'holds:' .. newName, now + hold, user)
        return { newName, best, redis.call('GET', prefix .. 'node:' .. best), '1' }
        """;

    // ARGV: prefix, node, room, version, players, max, open, visible, joined user ('' for none), props count, props k/v...
    private const string UpdateScript = """
        local prefix, node, name, version = ARGV[1], ARGV[2], ARGV[3], ARGV[4]
        local roomKey = prefix .. 'room:' .. name
        local owner = redis.call('HGET', roomKey, 'node')
        if owner and owner ~= node then return 0 end
        local fields = {}
        for _, f in ipairs(redis.call('HKEYS', roomKey)) do
          if string.sub(f, 1, 2) == 'p:' then fields[#fields + 1] = f end
        end
        if #fields > 0 then redis.call('HDEL', roomKey, unpack(fields)) end
        redis.call('HSET', roomKey, 'node', node, 'version', version, 'players', ARGV[5], 'max', ARGV[6], 'open', ARGV[7], 'visible', ARGV[8])
        local count = tonumber(ARGV[10])
        local i = 11
        for n = 1, count do redis.call('HSET', roomKey, 'p:' .. ARGV[i], ARGV[i + 1]); i = i + 2 end
        redis.call('SADD', prefix .. 'noderooms:' .. node, name)
        if ARGV[7] == '1' and ARGV[8] == '1' then
          redis.call('SADD', prefix .. 'open:' .. version, name)
        else
          redis.call('SREM', prefix .. 'open:' .. version, name)
        end
        if ARGV[9] ~= '' then redis.call('ZREM', prefix .. 'holds:' .. name, ARGV[9]) end
        return 1
        """;

    // ARGV: prefix, node (or '' to sweep every node whose key expired)
    private const string RemoveNodeRoomsScript = """
        local prefix = ARGV[1]
        local function drop(node)
          for _, name in ipairs(redis.call('SMEMBERS', prefix .. 'noderooms:' .. node)) do
            local roomKey = prefix .. 'room:' .. name
            local version = redis.call('HGET', roomKey, 'version')
            if version then redis.call('SREM', prefix .. 'open:' .. version, name) end
            redis.call('DEL', roomKey, prefix .. 'holds:' .. name)
          end
          redis.call('DEL', prefix .. 'noderooms:' .. node)
          redis.call('SREM', prefix .. 'nodes', node)
        end
        local dropped = 0
        if ARGV[2] ~= '' then
          drop(ARGV[2]); dropped = 1
        else
          for _, node in ipairs(redis.call('SMEMBERS', prefix .. 'nodes')) do
            if redis.call('EXISTS', prefix .. 'node:' .. node) == 0 then drop(node); dropped = dropped + 1 end
          end
        end
        return dropped
        """;

    private const string RemoveRoomScript = """
        local prefix, node, name = ARGV[1], ARGV[2], ARGV[3]
        local roomKey = prefix .. 'room:' .. name
        if redis.call('HGET', roomKey, 'node') ~= node then return 0 end
        local version = redis.call('HGET', roomKey, 'version')
        if version then redis.call('SREM', prefix .. 'open:' .. version, name) end
        redis.call('DEL', roomKey, prefix .. 'holds:' .. name)
        redis.call('SREM', prefix .. 'noderooms:' .. node, name)
        return 1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IReadOnlyList<RoomNode> _nodes;
    private readonly string _prefix;
    private readonly Timer _heartbeat;
    private readonly Action<string> _log;
    private int _stopped;

    private RedisRoomDirectory(ConnectionMultiplexer redis, IReadOnlyList<RoomNode> nodes, string prefix, Action<string> log)
    {
        _redis = redis;
        _nodes = nodes;
        _prefix = prefix;
        _log = log;
        Beat();
        _heartbeat = new Timer(_ => Beat(), null, HeartbeatInterval, HeartbeatInterval);
    }

    /// <summary>Connects to Redis at "host:port" and registers <paramref name="nodes"/> (this process's workers).</summary>
    public static RedisRoomDirectory Connect(string configuration, IReadOnlyList<RoomNode> nodes, Action<string>? log = null, string prefix = "dovra:rooms:")
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        var redis = ConnectionMultiplexer.Connect(options);
        return new RedisRoomDirectory(redis, nodes, prefix, log ?? (_ => { }));
    }

    private IDatabase Db => _redis.GetDatabase();

    public async Task<RoomPlacement?> PlaceAsync(PlacementRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var args = new List<RedisValue>
        {
            _prefix, request.AppVersion, request.UserId, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), SeatHoldMs,
            Guid.NewGuid().ToString("N"), request.NewRoomMaxPlayers, request.Expected.Count,
        };
        foreach (var (key, value) in request.Expected)
        {
            args.Add(key);
            args.Add(Canonical(value));
        }

        args.Add(request.NewRoomProperties.Count);
        foreach (var (key, value) in request.NewRoomProperties)
        {
            args.Add(key);
            args.Add(Canonical(value));
        }

        var result = await Db.ScriptEvaluateAsync(PlaceScript, keys: null, values: [.. args]).ConfigureAwait(false);
        if (result.IsNull)
        {
            return null;
        }

        var parts = (RedisResult[])result!;
        var endpoint = (string?)parts[2] ?? "";
        var colon = endpoint.LastIndexOf(':');
        var host = colon >= 0 ? endpoint[..colon] : "";
        var port = colon >= 0 && int.TryParse(endpoint.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : 0;
        return new RoomPlacement((string)parts[0]!, (string)parts[1]!, host, port, (string?)parts[3] == "1");
    }

    public void Update(RoomListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        var args = new List<RedisValue>
        {
            _prefix, listing.NodeId, listing.RoomName, listing.AppVersion, listing.Players, listing.MaxPlayers,
            listing.IsOpen ? 1 : 0, listing.IsVisible ? 1 : 0, listing.JoinedUserId ?? "", listing.Properties.Count,
        };
        foreach (var (key, value) in listing.Properties)
        {
            args.Add(key);
            args.Add(Canonical(value));
        }

        // Never waits: the node's thread goes on; a lost update is corrected by the next one.
        Db.ScriptEvaluate(UpdateScript, keys: null, values: [.. args], flags: CommandFlags.FireAndForget);
    }

    public void Remove(string nodeId, string roomName) =>
        Db.ScriptEvaluate(RemoveRoomScript, keys: null, values: [_prefix, nodeId, roomName], flags: CommandFlags.FireAndForget);

    /// <summary>The rooms the directory lists for a node (tests and operators).</summary>
    public async Task<string[]> RoomsOfAsync(string nodeId) =>
        [.. (await Db.SetMembersAsync(_prefix + "noderooms:" + nodeId).ConfigureAwait(false)).Select(v => v.ToString())];

    /// <summary>Stops the heartbeat without removing anything, as a crash would (tests).</summary>
    public void StopHeartbeat() => Interlocked.Exchange(ref _stopped, 1);

    /// <summary>Drops the connection without a word, as a killed process would (tests): the other nodes sweep the rooms.</summary>
    internal void Abandon()
    {
        StopHeartbeat();
        _heartbeat.Dispose();
        _redis.Dispose();
    }

    /// <summary>Leaves cleanly: this process's nodes and their rooms leave the directory.</summary>
    public void Dispose()
    {
        StopHeartbeat();
        _heartbeat.Dispose();
        try
        {
            foreach (var node in _nodes)
            {
                Db.KeyDelete(_prefix + "node:" + node.Id);
                Db.ScriptEvaluate(RemoveNodeRoomsScript, keys: null, values: [_prefix, node.Id]);
            }
        }
        catch (RedisException e)
        {
            _log($"directory: leaving Redis failed: {e.Message}");
        }

        _redis.Dispose();
    }

    private void Beat()
    {
        if (Volatile.Read(ref _stopped) != 0)
        {
            return;
        }

        try
        {
            var db = Db;
            foreach (var node in _nodes)
            {
                db.StringSet(_prefix + "node:" + node.Id, $"{node.Host}:{node.Port}", HeartbeatInterval * 3, flags: CommandFlags.FireAndForget);
                db.SetAdd(_prefix + "nodes", node.Id, CommandFlags.FireAndForget);
            }

            // Rooms of nodes that stopped beating leave the directory.
            db.ScriptEvaluate(RemoveNodeRoomsScript, keys: null, values: [_prefix, ""], flags: CommandFlags.FireAndForget);
        }
        catch (RedisException e)
        {
            _log($"directory: heartbeat failed: {e.Message}");
        }
    }

    /// <summary>A value as text with its type, so that only equal values of the same type match.</summary>
    private static string Canonical(object? value) => value switch
    {
        null => "n:",
        string s => "s:" + s,
        int i => "i:" + i.ToString(CultureInfo.InvariantCulture),
        long l => "l:" + l.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "b:1" : "b:0",
        double d => "d:" + d.ToString("R", CultureInfo.InvariantCulture),
        float f => "f:" + f.ToString("R", CultureInfo.InvariantCulture),
        byte b => "i:" + b.ToString(CultureInfo.InvariantCulture),
        _ => "x:" + Convert.ToBase64String(Wire.WireCodec.EncodeValue(value)),
    };
}
