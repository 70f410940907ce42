using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using StackExchange.Redis;

namespace Rooms.Placement;

/// <summary>
/// The directory of several room-server nodes in Redis, indexed so that placing a player costs the same with fifty
/// thousand open rooms as with ten.
/// <para>
/// Layout (every key shares one hash tag, so each script touches one slot and runs on Redis Cluster; every key a
/// script touches is passed to it as KEYS): "rooms", a hash of room name to its record (node, version, seats, flags,
/// matchmaking properties, held seats with their tickets); "open", the index of rooms with a free seat, one sorted
/// set compared by member, each member the room's pool (a digest of its version, "mode" and "ranked"), then its
/// creation sequence, then its name, so a pool's oldest rooms are one range read away; "pools", the pools' own values;
/// "bynode", each node's rooms (same trick); "unconfirmed", rooms listed at placement that no node reported yet, by
/// the time they are dropped; "nodes", each node's address and the time its heartbeat runs out; "nodecount", rooms
/// per node; "seq", the creation counter. Times are Redis's own clock.
/// </para>
/// <para>
/// Placing looks at the first few rooms of the wanted pool (a full room leaves the index when its node says so), holds
/// a seat there with a ticket, or lists a new room on the least busy node as unconfirmed. Every heartbeat renews the
/// nodes, sweeps the rooms of nodes that stopped beating, and notices when Redis lost what it held (restarted empty):
/// then <see cref="ListingGeneration"/> grows and every node publishes its rooms again.
/// </para>
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory, IDisposable
{
    /// <summary>How often nodes renew their key; a node silent for three of these counts as dead.</summary>
    public static readonly TimeSpan HeartbeatInterval = TimeSpan.FromSeconds(1);

    /// <summary>The properties that select a room's pool, besides its version.</summary>
    public static readonly string[] IndexedKeys = ["mode", "ranked"];

    /// <summary>Rooms of one pool placing looks at before it opens a new one.</summary>
    private const int CandidatesPerPool = 16;

    private const string Absent = "-";

    // Shared by every script: the clock, records, and taking a room out of every index.
    private const string Prelude = """
        local function clock()
          local t = redis.call('TIME')
          return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        end
        local function load(rooms, name)
          local raw = redis.call('HGET', rooms, name)
          if not raw then return nil end
          return cjson.decode(raw)
        end
        local function unindex(open, rec)
          if rec.m and rec.m ~= '' then redis.call('ZREM', open, rec.m) end
          rec.m = ''
        end
        local function drop(K, name, rec)
          unindex(K.open, rec)
          redis.call('HDEL', K.rooms, name)
          redis.call('ZREM', K.unconfirmed, name)
          redis.call('ZREM', K.bynode, rec.n .. '\1' .. name)
          if tonumber(redis.call('HINCRBY', K.nodecount, rec.n, -1)) <= 0 then redis.call('HDEL', K.nodecount, rec.n) end
        end
        local function sweepUnconfirmed(K, now, limit)
          for _, name in ipairs(redis.call('ZRANGEBYSCORE', K.unconfirmed, '-inf', now, 'LIMIT', 0, limit)) do
            local rec = load(K.rooms, name)
            if rec then drop(K, name, rec) else redis.call('ZREM', K.unconfirmed, name) end
          end
        end
        local function index(K, name, rec)
          local eligible = rec.o == 1 and rec.vi == 1 and rec.a == 1 and (rec.mx == 0 or rec.pl < rec.mx)
          local member = rec.pool .. '\2' .. rec.s .. name
          if eligible then
            if rec.m ~= member then unindex(K.open, rec); redis.call('ZADD', K.open, 0, member); rec.m = member end
          else
            unindex(K.open, rec)
          end
        end
        """;

    // KEYS: rooms, open, unconfirmed, bynode, nodecount, nodes, seq, pools
    // ARGV: hold ms, user, version, pool ('' for any pool matching the next two), mode ('' any), ranked ('' any),
    //       extra expected (JSON), new name, new max, new pool, new pool's values (JSON), new properties (JSON), ticket
    private const string PlaceScript = Prelude + "\n" + """
        local K = { rooms = KEYS[1], open = KEYS[2], unconfirmed = KEYS[3], bynode = KEYS[4], nodecount = KEYS[5] }
        local now, hold, user, version = clock(), tonumber(ARGV[1]), ARGV[2], ARGV[3]
        local extra = cjson.decode(ARGV[7])
        local ticket = ARGV[13]
        sweepUnconfirmed(K, now, 8)
        local nodes = {}
        local raw = redis.call('HGETALL', KEYS[6])
        for i = 1, #raw, 2 do
          local n = cjson.decode(raw[i + 1])
          if n.exp >= now then nodes[raw[i]] = n.ep end
        end
        local pools = {}
        if ARGV[4] ~= '' then
          pools[1] = ARGV[4]
        else
          local all = redis.call('HGETALL', KEYS[8])
          for i = 1, #all, 2 do
            local p = cjson.decode(all[i + 1])
            if p.v == version and (ARGV[5] == '' or p.mode == ARGV[5]) and (ARGV[6] == '' or p.ranked == ARGV[6]) then pools[#pools + 1] = all[i] end
          end
        end
        for _, pool in ipairs(pools) do
          for _, member in ipairs(redis.call('ZRANGEBYLEX', K.open, '[' .. pool .. '\2', '[' .. pool .. '\3', 'LIMIT', 0, 16)) do
            local name = string.sub(member, #pool + 14)
            local rec = load(K.rooms, name)
            if not rec then
              redis.call('ZREM', K.open, member)
            elseif nodes[rec.n] and rec.v == version then
              local held = 0
              for u, h in pairs(rec.h) do
                if h[1] < now then rec.h[u] = nil else held = held + 1 end
              end
              local fits = (rec.mx == 0 or rec.pl + held < rec.mx) and not rec.h[user]
              if fits then
                for k, v in pairs(extra) do
                  if rec.p[k] ~= v then fits = false; break end
                end
              end
              if fits then
                rec.h[user] = { now + hold, ticket, 0 }
                redis.call('HSET', K.rooms, name, cjson.encode(rec))
                return { name, rec.n, nodes[rec.n], '0' }
              end
            end
          end
        end
        local best, bestCount = nil, nil
        for node, _ in pairs(nodes) do
          local count = tonumber(redis.call('HGET', K.nodecount, node) or '0')
          if not best or count < bestCount or (count == bestCount and node < best) then best, bestCount = node, count end
        end
        if not best then return false end
        local name = ARGV[8]
        local rec = { n = best, v = version, pl = 0, mx = tonumber(ARGV[9]), o = 1, vi = 1, a = 1, p = cjson.decode(ARGV[12]),
          pool = ARGV[10], s = string.format('%012d', redis.call('INCR', KEYS[7])), m = '', h = {}, x = now + hold }
        rec.h[user] = { now + hold, ticket, 1 }
        index(K, name, rec)
        redis.call('HSET', K.rooms, name, cjson.encode(rec))
        redis.call('ZADD', K.unconfirmed, now + hold, name)
        redis.call('ZADD', K.bynode, 0, best .. '\1' .. name)
        redis.call('HINCRBY', K.nodecount, best, 1)
        redis.call('HSET', KEYS[8], ARGV[10], ARGV[11])
        return { name, best, nodes[best], '1' }
        """;

    // KEYS: rooms. ARGV: node, room, user, ticket. Returns 0 invalid, 1 join, 2 create.
    private const string RedeemScript = Prelude + "\n" + """
        local now = clock()
        local rec = load(KEYS[1], ARGV[2])
        if not rec or rec.n ~= ARGV[1] then return 0 end
        local h = rec.h[ARGV[3]]
        if not h or h[1] < now or h[2] == '' or h[2] ~= ARGV[4] then return 0 end
        h[2] = ''
        redis.call('HSET', KEYS[1], ARGV[2], cjson.encode(rec))
        if h[3] == 1 then return 2 end
        return 1
        """;

    // KEYS: rooms, open, unconfirmed, bynode, nodecount, seq, pools
    // ARGV: node, room, version, players, max, open, visible, accepts, joined user ('' none), pool, pool's values, properties (JSON)
    private const string UpdateScript = Prelude + "\n" + """
        local K = { rooms = KEYS[1], open = KEYS[2], unconfirmed = KEYS[3], bynode = KEYS[4], nodecount = KEYS[5] }
        local node, name = ARGV[1], ARGV[2]
        local rec = load(K.rooms, name)
        if rec and rec.n ~= node then return 0 end
        if not rec then
          rec = { n = node, h = {}, m = '', s = string.format('%012d', redis.call('INCR', KEYS[6])) }
          redis.call('ZADD', K.bynode, 0, node .. '\1' .. name)
          redis.call('HINCRBY', K.nodecount, node, 1)
        end
        rec.v, rec.pl, rec.mx = ARGV[3], tonumber(ARGV[4]), tonumber(ARGV[5])
        rec.o, rec.vi, rec.a = tonumber(ARGV[6]), tonumber(ARGV[7]), tonumber(ARGV[8])
        rec.pool, rec.p, rec.x = ARGV[10], cjson.decode(ARGV[12]), 0
        if ARGV[9] ~= '' then rec.h[ARGV[9]] = nil end
        redis.call('ZREM', K.unconfirmed, name)
        index(K, name, rec)
        redis.call('HSET', K.rooms, name, cjson.encode(rec))
        redis.call('HSET', KEYS[7], ARGV[10], ARGV[11])
        return 1
        """;

    // KEYS: rooms, open, unconfirmed, bynode, nodecount. ARGV: node, room
    private const string RemoveRoomScript = Prelude + "\n" + """
        local K = { rooms = KEYS[1], open = KEYS[2], unconfirmed = KEYS[3], bynode = KEYS[4], nodecount = KEYS[5] }
        local rec = load(K.rooms, ARGV[2])
        if not rec or rec.n ~= ARGV[1] then return 0 end
        drop(K, ARGV[2], rec)
        return 1
        """;

    // KEYS: rooms, open, unconfirmed, bynode, nodecount, nodes. ARGV: ttl ms, leave (1: the nodes leave), then node id, address pairs.
    // Returns how many of the given nodes Redis no longer knew (after a restart that lost everything).
    private const string HeartbeatScript = Prelude + "\n" + """
        local K = { rooms = KEYS[1], open = KEYS[2], unconfirmed = KEYS[3], bynode = KEYS[4], nodecount = KEYS[5] }
        local now, ttl, leave = clock(), tonumber(ARGV[1]), ARGV[2] == '1'
        local unknown = 0
        for i = 3, #ARGV, 2 do
          if redis.call('HEXISTS', KEYS[6], ARGV[i]) == 0 then unknown = unknown + 1 end
          local exp = now + ttl
          if leave then exp = 0 end
          redis.call('HSET', KEYS[6], ARGV[i], cjson.encode({ ep = ARGV[i + 1], exp = exp }))
        end
        local raw = redis.call('HGETALL', KEYS[6])
        for i = 1, #raw, 2 do
          local node = raw[i]
          if cjson.decode(raw[i + 1]).exp < now then
            local members = redis.call('ZRANGEBYLEX', K.bynode, '[' .. node .. '\1', '[' .. node .. '\2', 'LIMIT', 0, 2000)
            for _, member in ipairs(members) do
              local name = string.sub(member, #node + 2)
              local rec = load(K.rooms, name)
              if rec then drop(K, name, rec) else redis.call('ZREM', K.bynode, member) end
            end
            if #members < 2000 then redis.call('HDEL', KEYS[6], node); redis.call('HDEL', K.nodecount, node) end
          end
        end
        sweepUnconfirmed(K, now, 100)
        return unknown
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IReadOnlyList<RoomNode> _nodes;
    private readonly Timer _heartbeat;
    private readonly Action<string> _log;
    private readonly RedisKey[] _all;
    private readonly RedisKey[] _update;
    private readonly RedisKey[] _remove;
    private readonly RedisKey[] _beat;
    private readonly RedisKey _rooms;
    private readonly RedisKey _bynode;
    private readonly long _holdMs;
    private int _stopped;
    private int _generation;
    private bool _registered;

    private RedisRoomDirectory(ConnectionMultiplexer redis, IReadOnlyList<RoomNode> nodes, string prefix, Action<string> log, TimeSpan hold)
    {
        _redis = redis;
        _nodes = nodes;
        _log = log;
        _holdMs = (long)hold.TotalMilliseconds;

        // One hash tag for the whole directory: its scripts touch several keys at once, which Cluster allows only in one slot.
        var tag = "{" + prefix + "}";
        RedisKey Key(string name) => tag + name;
        _rooms = Key("rooms");
        var open = Key("open");
        var unconfirmed = Key("unconfirmed");
        _bynode = Key("bynode");
        var nodecount = Key("nodecount");
        var nodesKey = Key("nodes");
        var seq = Key("seq");
        var pools = Key("pools");
        _all = [_rooms, open, unconfirmed, _bynode, nodecount, nodesKey, seq, pools];
        _update = [_rooms, open, unconfirmed, _bynode, nodecount, seq, pools];
        _remove = [_rooms, open, unconfirmed, _bynode, nodecount];
        _beat = [_rooms, open, unconfirmed, _bynode, nodecount, nodesKey];
        Beat();
        _heartbeat = new Timer(_ => Beat(), null, HeartbeatInterval, HeartbeatInterval);
    }

    /// <summary>Connects to Redis at "host:port" and registers <paramref name="nodes"/> (this process's workers).</summary>
    /// <param name="hold">How long a held seat, its ticket and a listing no node confirmed last (10 s unless told).</param>
    public static RedisRoomDirectory Connect(string configuration, IReadOnlyList<RoomNode> nodes, Action<string>? log = null,
        string prefix = "dovra:rooms", TimeSpan? hold = null)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        var redis = ConnectionMultiplexer.Connect(options);
        return new RedisRoomDirectory(redis, nodes, prefix, log ?? (_ => { }), hold ?? TimeSpan.FromSeconds(10));
    }

    public int ListingGeneration => Volatile.Read(ref _generation);

    private IDatabase Db => _redis.GetDatabase();

    public async Task<RoomPlacement?> PlaceAsync(PlacementRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var (pool, mode, ranked, extra) = QueryPool(request.AppVersion, request.Expected);
        var (newPool, newPoolValues) = Pool(request.AppVersion, request.NewRoomProperties);
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        RedisValue[] args =
        [
            _holdMs, request.UserId, request.AppVersion, pool, mode, ranked, Json(extra), Guid.NewGuid().ToString("N"),
            request.NewRoomMaxPlayers, newPool, newPoolValues, Json(CanonicalTable(request.NewRoomProperties)), ticket,
        ];
        var result = await Db.ScriptEvaluateAsync(PlaceScript, _all, args).ConfigureAwait(false);
        if (result.IsNull)
        {
            return null;
        }

        var parts = (RedisResult[])result!;
        var endpoint = (string?)parts[2] ?? "";
        var colon = endpoint.LastIndexOf(':');
        var host = colon >= 0 ? endpoint[..colon] : "";
        var port = colon >= 0 && int.TryParse(endpoint.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : 0;
        return new RoomPlacement((string)parts[0]!, (string)parts[1]!, host, port, (string?)parts[3] == "1", ticket);
    }

    public async Task<TicketVerdict> RedeemAsync(string nodeId, string roomName, string userId, string ticket, CancellationToken cancellationToken)
    {
        var result = (int)await Db.ScriptEvaluateAsync(RedeemScript, [_rooms], [nodeId, roomName, userId, ticket]).ConfigureAwait(false);
        return result switch
        {
            1 => TicketVerdict.JoinExisting,
            2 => TicketVerdict.CreateNew,
            _ => TicketVerdict.Invalid,
        };
    }

    public void Update(RoomListing listing)
    {
        ArgumentNullException.ThrowIfNull(listing);
        var (pool, poolValues) = Pool(listing.AppVersion, listing.Properties);
        RedisValue[] args =
        [
            listing.NodeId, listing.RoomName, listing.AppVersion, listing.Players, listing.MaxPlayers, listing.IsOpen ? 1 : 0,
            listing.IsVisible ? 1 : 0, listing.AcceptsJoiners ? 1 : 0, listing.JoinedUserId ?? "", pool, poolValues,
            Json(CanonicalTable(listing.Properties)),
        ];

        // Never waits: the node's thread goes on; a lost update is corrected by the next one.
        Db.ScriptEvaluate(UpdateScript, _update, args, CommandFlags.FireAndForget);
    }

    public void Remove(string nodeId, string roomName) =>
        Db.ScriptEvaluate(RemoveRoomScript, _remove, [nodeId, roomName], CommandFlags.FireAndForget);

    /// <summary>The rooms the directory lists for a node (tests and operators).</summary>
    public async Task<string[]> RoomsOfAsync(string nodeId)
    {
        var members = await Db.SortedSetRangeByValueAsync(_bynode, nodeId + "\u0001", nodeId + "\u0002", Exclude.None).ConfigureAwait(false);
        return [.. members.Select(m => m.ToString()[(nodeId.Length + 1)..])];
    }

    /// <summary>How many rooms the directory lists in all (tests, operators and the benchmark).</summary>
    public async Task<long> RoomCountAsync() => await Db.HashLengthAsync(_rooms).ConfigureAwait(false);

    /// <summary>Removes every key of this directory's prefix (the benchmark's clean-up).</summary>
    public async Task DeleteAllAsync()
    {
        StopHeartbeat();
        await Db.KeyDeleteAsync(_all).ConfigureAwait(false);
    }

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
            // Marked as run out, so the same beat's sweep takes their rooms out.
            Db.ScriptEvaluate(HeartbeatScript, _beat, BeatArgs(leave: true));
        }
        catch (RedisException e)
        {
            _log($"directory: leaving Redis failed: {e.Message}");
        }

        _redis.Dispose();
    }

    /// <summary>The pool of a room (a digest of its version and indexed properties) and the pool's values.</summary>
    internal static (string Pool, string Values) Pool(string version, IReadOnlyDictionary<string, object?> properties)
    {
        var mode = properties.TryGetValue(IndexedKeys[0], out var m) ? Canonical(m) : Absent;
        var ranked = properties.TryGetValue(IndexedKeys[1], out var r) ? Canonical(r) : Absent;
        return (PoolId(version, mode, ranked), JsonSerializer.Serialize(new Dictionary<string, string> { ["v"] = version, ["mode"] = mode, ["ranked"] = ranked }));
    }

    private static (string Pool, string Mode, string Ranked, Dictionary<string, string> Extra) QueryPool(string version, IReadOnlyDictionary<string, object?> expected)
    {
        var extra = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in expected)
        {
            if (!IndexedKeys.Contains(key))
            {
                extra[key] = Canonical(value);
            }
        }

        var mode = expected.TryGetValue(IndexedKeys[0], out var m) ? Canonical(m) : "";
        var ranked = expected.TryGetValue(IndexedKeys[1], out var r) ? Canonical(r) : "";

        // Both indexed values given: one pool. Otherwise every pool of the version that agrees with what is given.
        return (mode.Length > 0 && ranked.Length > 0 ? PoolId(version, mode, ranked) : "", mode, ranked, extra);
    }

    private static string PoolId(string version, string mode, string ranked) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(version + "\0" + mode + "\0" + ranked)))[..24];

    private static Dictionary<string, string> CanonicalTable(IReadOnlyDictionary<string, object?> table) =>
        table.ToDictionary(p => p.Key, p => Canonical(p.Value), StringComparer.Ordinal);

    private static string Json(Dictionary<string, string> table) => table.Count == 0 ? "{}" : JsonSerializer.Serialize(table);

    private RedisValue[] BeatArgs(bool leave)
    {
        var args = new List<RedisValue> { (long)(HeartbeatInterval.TotalMilliseconds * 3), leave ? "1" : "0" };
        foreach (var node in _nodes)
        {
            args.Add(node.Id);
            args.Add($"{node.Host}:{node.Port}");
        }

        return [.. args];
    }

    private void Beat()
    {
        if (Volatile.Read(ref _stopped) != 0)
        {
            return;
        }

        try
        {
            // Renews this process's nodes and sweeps the rooms of nodes that stopped beating.
            var unknown = (int)Db.ScriptEvaluate(HeartbeatScript, _beat, BeatArgs(leave: false));
            if (_registered && unknown > 0)
            {
                // Redis forgot nodes it knew a moment ago: it restarted empty, and every room must be listed again.
                _log("directory: Redis lost its listings; the rooms are published again");
                Interlocked.Increment(ref _generation);
            }

            _registered = true;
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
