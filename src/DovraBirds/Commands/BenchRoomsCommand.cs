using System.Globalization;
using System.Text.Json;
using Rooms.Bench;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds bench rooms --rooms N --players 10 --hz 20 --seconds S [--server HOST:PORT]
/// [--threads T] [--client-processes K [--client-host NETNS[,NETNS...]] [--bind ADDRESS]] [--workers W (default: a quarter of the cores)]
/// [--arrivals-per-second A (default 1000)]`; `bench rooms-clients ...` is the body of one client process;
/// `bench udp-cost [--receivers N] [--rounds R]` measures what one loopback datagram costs the sender;
/// `bench directory --open-rooms N [--redis HOST:PORT] [--seconds S] [--concurrency C]` times join-random-or-create
/// against the Redis room directory with N rooms open (a throw-away redis-server when no Redis is given).
/// </summary>
internal sealed class BenchRoomsCommand : ICommand
{
    private const string Usage =
        "usage: dovra-birds bench rooms --rooms N --players 10 --hz 20 --seconds S [--server HOST:PORT] [--threads T] [--client-processes K [--client-host NETNS[,NETNS...]]] [--bind ADDRESS] [--workers W] [--arrivals-per-second A]\n       dovra-birds bench udp-cost [--receivers 2000] [--rounds 200]\n       dovra-birds bench directory --open-rooms N [--redis HOST:PORT] [--seconds 10] [--concurrency 4]";

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string Name => "bench";

    public string Summary => "benchmarks: bench rooms --rooms N --players 10 --hz 20 --seconds S [--server HOST:PORT] [--threads T] [--client-processes K [--client-host NETNS,...]] [--bind ADDRESS] [--workers W]; bench udp-cost; bench directory --open-rooms N [--redis HOST:PORT]";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        if (args.Length > 0 && args[0] == "udp-cost")
        {
            return UdpCost(args);
        }

        if (args.Length > 0 && args[0] == "directory")
        {
            return await DirectoryAsync(args, cancellationToken);
        }

        if (args.Length == 0 || (args[0] != "rooms" && args[0] != RoomsBenchmark.ClientProcessCommand))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var options = new RoomsBenchmarkOptions();
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            var parsed = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : (int?)null;
            var number = parsed is > 0 ? parsed : null;
            switch (args[i])
            {
                case "--rooms" when number is { } rooms:
                    options = options with { Rooms = rooms };
                    break;
                case "--players" when number is { } players and >= 2:
                    options = options with { Players = players };
                    break;
                case "--hz" when number is { } hz and <= 1000:
                    options = options with { Hz = hz };
                    break;
                case "--seconds" when number is { } seconds:
                    options = options with { Seconds = seconds };
                    break;
                case "--threads" when number is { } threads:
                    options = options with { ClientThreads = threads };
                    break;
                case "--workers" when number is { } workers and <= 64:
                    options = options with { Workers = workers };
                    break;
                case "--client-processes" when parsed is { } processes and <= 64:
                    options = options with { ClientProcesses = processes };
                    break;
                case "--arrivals-per-second" when double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rate) && rate is >= 0 and <= 1_000_000:
                    options = options with { ArrivalsPerSecond = rate };
                    break;
                case "--first-room" when parsed is { } firstRoom:
                    options = options with { FirstRoom = firstRoom };
                    break;
                case "--server" when value is not null && value.Contains(':', StringComparison.Ordinal):
                    options = options with { Server = value };
                    break;
                case "--bind" when System.Net.IPAddress.TryParse(value, out _):
                    options = options with { Bind = value };
                    break;
                case "--client-host" when CommandArgs.IsValue(value):
                    options = options with { ClientHosts = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    break;
                default:
                    Console.Error.WriteLine($"bench {args[0]}: bad or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }

            i++;
        }

        if (options.ClientHosts.Count > 0 && options.ClientProcesses == 0)
        {
            Console.Error.WriteLine("bench rooms: --client-host runs the client processes there; give --client-processes K too.");
            return 2;
        }

        var benchmark = new RoomsBenchmark(options, Console.Error.WriteLine);
        if (args[0] == RoomsBenchmark.ClientProcessCommand)
        {
            return await benchmark.RunClientProcessAsync(Console.In, Console.Out, cancellationToken);
        }

        var result = await benchmark.RunAsync(cancellationToken);
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }

    private static async Task<int> DirectoryAsync(string[] args, CancellationToken cancellationToken)
    {
        var openRooms = 0;
        var seconds = 10;
        var concurrency = 4;
        string? redis = null;
        for (var i = 1; i < args.Length; i += 2)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            var number = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : (int?)null;
            switch (args[i])
            {
                case "--open-rooms" when number is { } rooms and <= 5_000_000:
                    openRooms = rooms;
                    break;
                case "--seconds" when number is { } s and <= 3600:
                    seconds = s;
                    break;
                case "--concurrency" when number is { } c and <= 256:
                    concurrency = c;
                    break;
                case "--redis" when value is not null && value.Contains(':', StringComparison.Ordinal):
                    redis = value;
                    break;
                default:
                    Console.Error.WriteLine($"bench directory: bad or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        if (openRooms == 0)
        {
            Console.Error.WriteLine("bench directory: --open-rooms N is required.");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        using var own = redis is null ? new Rooms.TestKit.RedisTestServer() : null;
        var benchmark = new DirectoryBenchmark(redis ?? own!.Configuration, openRooms, concurrency, TimeSpan.FromSeconds(seconds), Console.Error.WriteLine);
        var result = await benchmark.RunAsync(cancellationToken);
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }

    private static int UdpCost(string[] args)
    {
        var receivers = 2000;
        var rounds = 200;
        for (var i = 1; i < args.Length; i += 2)
        {
            var number = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : (int?)null;
            switch (args[i])
            {
                case "--receivers" when number is { } count and <= 20_000:
                    receivers = count;
                    break;
                case "--rounds" when number is { } count:
                    rounds = count;
                    break;
                default:
                    Console.Error.WriteLine($"bench udp-cost: bad or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        Console.Error.WriteLine($"sending {rounds} rounds of one datagram to each of {receivers} loopback sockets");
        var result = UdpCostProbe.Run(receivers, rounds, datagramBytes: 120, receiverThreads: Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }
}
