using System.Collections.Concurrent;
using System.Diagnostics;
using Rooms.Placement;

namespace Rooms.Bench;

/// <summary>
/// Join-random-or-create against the Redis room directory with many rooms open: the directory is filled with
/// <c>openRooms</c> rooms of two pools (ranked and normal free-for-all) spread over four nodes, with one to eight of
/// ten seats taken, then clients place players as fast as they can. After each placement the benchmark plays the
/// node: it reports the player in, and a room that filled up is replaced by a new open one, so the number of open
/// rooms stays where it started. Everything lives under a prefix of its own, removed at the end.
/// </summary>
public sealed class DirectoryBenchmark
{
    private static readonly Dictionary<string, object?>[] Pools =
    [
        new() { ["mode"] = "ffa", ["ranked"] = "true" },
        new() { ["mode"] = "ffa", ["ranked"] = "false" },
    ];

    private readonly string _redis;
    private readonly int _openRooms;
    private readonly int _concurrency;
    private readonly TimeSpan _duration;
    private readonly Action<string> _log;

    public DirectoryBenchmark(string redis, int openRooms, int concurrency, TimeSpan duration, Action<string> log)
    {
        _redis = redis;
        _openRooms = openRooms;
        _concurrency = concurrency;
        _duration = duration;
        _log = log;
    }

    public async Task<DirectoryBenchmarkResult> RunAsync(CancellationToken cancellationToken)
    {
        var prefix = "dovra:bench:" + Guid.NewGuid().ToString("N")[..8];
        RoomNode[] nodes = [.. Enumerable.Range(0, 4).Select(i => new RoomNode("bench-n" + i, "127.0.0.1", 6000 + i))];
        using var directory = RedisRoomDirectory.Connect(_redis, nodes, _log, prefix);
        var seats = new ConcurrentDictionary<string, (int Players, int Pool, string Node)>(StringComparer.Ordinal);
        var random = new Random(7);
        _log($"listing {_openRooms} open rooms");
        for (var i = 0; i < _openRooms; i++)
        {
            var name = "r" + i.ToString("D7", System.Globalization.CultureInfo.InvariantCulture);
            var room = (Players: random.Next(1, 9), Pool: i % Pools.Length, Node: nodes[i % nodes.Length].Id);
            seats[name] = room;
            directory.Update(Listing(name, room));
        }

        var watch = Stopwatch.StartNew();
        while (await directory.RoomCountAsync().ConfigureAwait(false) < _openRooms && watch.Elapsed < TimeSpan.FromMinutes(2))
        {
            await Task.Delay(100, cancellationToken).ConfigureAwait(false);
        }

        _log($"listed {await directory.RoomCountAsync().ConfigureAwait(false)} rooms in {watch.Elapsed.TotalSeconds:F1} s; placing for {_duration.TotalSeconds:F0} s with {_concurrency} callers");
        var histograms = new LatencyHistogram[_concurrency];
        var created = 0L;
        var replaced = 0;
        var end = Stopwatch.GetTimestamp() + (long)(_duration.TotalSeconds * Stopwatch.Frequency);
        var run = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, _concurrency).Select(caller => Task.Run(async () =>
        {
            var histogram = histograms[caller] = new LatencyHistogram();
            var n = 0;
            while (Stopwatch.GetTimestamp() < end && !cancellationToken.IsCancellationRequested)
            {
                var pool = (caller + n) % Pools.Length;
                var user = $"default:bench-{caller}-{n++}";
                var start = Stopwatch.GetTimestamp();
                var placement = await directory.PlaceAsync(new PlacementRequest(user, "1.0", Pools[pool], Pools[pool], 10), cancellationToken).ConfigureAwait(false);
                histogram.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (placement is null)
                {
                    continue;
                }

                if (placement.Created)
                {
                    Interlocked.Increment(ref created);
                }

                // The node's side: the player is in; a room that filled up gives way to a new open one.
                var room = seats.AddOrUpdate(placement.RoomName, _ => (1, pool, placement.NodeId), (_, r) => (r.Players + 1, r.Pool, r.Node));
                directory.Update(Listing(placement.RoomName, room, user));
                if (room.Players >= 10)
                {
                    directory.Remove(room.Node, placement.RoomName);
                    seats.TryRemove(placement.RoomName, out _);
                    var fresh = "f" + Interlocked.Increment(ref replaced).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    var next = (Players: 1, Pool: pool, room.Node);
                    seats[fresh] = next;
                    directory.Update(Listing(fresh, next));
                }
            }
        }, cancellationToken))).ConfigureAwait(false);
        var seconds = run.Elapsed.TotalSeconds;
        var all = new LatencyHistogram();
        foreach (var histogram in histograms)
        {
            all.Merge(histogram);
        }

        var atEnd = await directory.RoomCountAsync().ConfigureAwait(false);
        await directory.DeleteAllAsync().ConfigureAwait(false);
        return new DirectoryBenchmarkResult(_openRooms, atEnd, _concurrency, all.Count, Math.Round(seconds, 2), Math.Round(all.Count / seconds),
            Round(all.Percentile(0.5)), Round(all.Percentile(0.9)), Round(all.Percentile(0.99)), Round(all.Max),
            all.Count == 0 ? 0 : Math.Round((double)created / all.Count, 4));
    }

    private static double Round(double ms) => Math.Round(ms, 3);

    private static RoomListing Listing(string name, (int Players, int Pool, string Node) room, string? joined = null) =>
        new(room.Node, name, "1.0", Pools[room.Pool], room.Players, 10, IsOpen: true, IsVisible: true, joined);
}
