/*
 * Declares the bench command tree and turns parsed flags into benchmark runs. Build only declares
 * subcommands and flags; the lambda given to SetAction reads the flags once a command line has
 * been parsed and hands plain values to a runner, whose return value is the exit code. Progress
 * goes to standard error and the JSON result to standard output, so the result can be piped into
 * another program. The rooms benchmark and its hidden client-process twin share one set of flags
 * and part ways only in RunRoomsAsync, by command name.
 */
using System.CommandLine;
using System.Text.Json;
using DovraBirds.CommandLine;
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
    /// <summary>
    /// Property names come out in camel case, so Rooms is written as rooms; scripts that read the
    /// results depend on that spelling.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public Command Build(CommandInput input)
    {
        var command = new Command("bench", "benchmarks of the room server: rooms, udp-cost, directory");
        command.Subcommands.Add(Rooms("rooms", "room-server throughput and relay latency with simulated players, as JSON"));
        // Built by the same method as rooms, so both commands accept the same flags with the same
        // ranges; hidden because it is the body of a client process rather than something to type.
        var clients = Rooms(RoomsBenchmark.ClientProcessCommand, "the body of one client process of bench rooms");
        clients.Hidden = true;
        command.Subcommands.Add(clients);
        command.Subcommands.Add(UdpCost());
        command.Subcommands.Add(DirectoryBench());
        return command;
    }

    /// <summary>
    /// The name does more than label the command: the action passes it on to RunRoomsAsync, which
    /// chooses the client-process path by it.
    /// </summary>
    private static Command Rooms(string name, string description)
    {
        var command = new Command(name, description);
        // One default options object feeds the flags' defaults and is also the base of the with
        // expression below, so an option without a flag keeps the benchmark's own value.
        var defaults = new RoomsBenchmarkOptions();
        var rooms = command.AddFlag(Flag.Int("--rooms", "rooms", defaults.Rooms, 1, 1_000_000));
        var players = command.AddFlag(Flag.Int("--players", "players in each room", defaults.Players, 2, 1_000));
        var hz = command.AddFlag(Flag.Int("--hz", "state messages a second from each player", defaults.Hz, 1, 1000));
        // The flag takes whole seconds, so the cast drops any fraction in the default.
        var seconds = command.AddFlag(Flag.Int("--seconds", "seconds of load", (int)defaults.Seconds, 1, 86_400));
        // Has no default of its own: a missing flag reads as null, and the action then falls back
        // to the options' ClientThreads.
        var threads = command.AddFlag(Flag.OptionalInt("--threads", "client threads", 1, 1_000_000));
        var workers = command.AddFlag(Flag.Int("--workers", "room-server workers (a quarter of the cores by default)", defaults.Workers, 1, 64));
        var processes = command.AddFlag(Flag.Int("--client-processes", "client processes (0: the clients run in this one)", 0, 0, 64));
        var arrivals = command.AddFlag(Flag.Number("--arrivals-per-second", "players arriving a second (0: all at once)", defaults.ArrivalsPerSecond, 0, 1_000_000));
        var firstRoom = command.AddFlag(Flag.Int("--first-room", "the first room's number (for a client process)", 0, 0, int.MaxValue));
        firstRoom.Hidden = true;
        var server = command.AddFlag(Flag.HostPort("--server", "a room server already running (one is started in this process by default)"));
        var bind = command.AddFlag(Flag.Address("--bind", "where the started server listens for the client processes"));
        var clientHost = command.AddFlag(Flag.Text("--client-host", "run the client processes in these network namespaces", "NETNS[,NETNS...]"));
        command.SetAction((parse, cancellationToken) =>
        {
            // Runs at invocation, not while the command is built. The host list is split at
            // commas, trimmed and stripped of empty entries: "a, ,b," gives a and b, and a missing
            // flag gives an empty list.
            var options = defaults with
            {
                Rooms = parse.GetValue(rooms),
                Players = parse.GetValue(players),
                Hz = parse.GetValue(hz),
                Seconds = parse.GetValue(seconds),
                ClientThreads = parse.GetValue(threads) ?? defaults.ClientThreads,
                Workers = parse.GetValue(workers),
                ClientProcesses = parse.GetValue(processes),
                ArrivalsPerSecond = parse.GetValue(arrivals),
                FirstRoom = parse.GetValue(firstRoom),
                Server = parse.GetValue(server),
                Bind = parse.GetValue(bind)?.ToString(),
                ClientHosts = parse.GetValue(clientHost)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
            };
            return RunRoomsAsync(name, options, cancellationToken);
        });
        return command;
    }

    private static async Task<int> RunRoomsAsync(string name, RoomsBenchmarkOptions options, CancellationToken cancellationToken)
    {
        // The hosts matter only to separate client processes, and --client-processes is 0 by
        // default, so naming hosts alone is refused before a benchmark is created.
        if (options.ClientHosts.Count > 0 && options.ClientProcesses == 0)
        {
            Console.Error.WriteLine("dovra-birds bench rooms: --client-host runs the client processes there; give --client-processes K too.");
            return CommandLineApp.UsageExitCode;
        }

        var benchmark = new RoomsBenchmark(options, Console.Error.WriteLine);
        // Standard input and output are handed to the benchmark here, so nothing else on this path
        // may print to standard output; messages go through the standard error callback given
        // above.
        if (name == RoomsBenchmark.ClientProcessCommand)
        {
            return await benchmark.RunClientProcessAsync(Console.In, Console.Out, cancellationToken);
        }

        var result = await benchmark.RunAsync(cancellationToken);
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }

    private static Command DirectoryBench()
    {
        var command = new Command("directory", "join-random-or-create against the Redis room directory with N rooms open, as JSON");
        var openRooms = command.AddFlag(Flag.Int("--open-rooms", "rooms open in the directory", 0, 1, 5_000_000));
        // The default of 0 lies below the permitted minimum of 1, so the caller has to name a
        // number.
        openRooms.Required = true;
        var seconds = command.AddFlag(Flag.Int("--seconds", "seconds of calls", 10, 1, 3600));
        var concurrency = command.AddFlag(Flag.Int("--concurrency", "calls under way at once", 4, 1, 256));
        var redis = command.AddFlag(Flag.HostPort("--redis", "the Redis to use (a throw-away redis-server by default)"));
        command.SetAction((parse, cancellationToken) =>
            DirectoryAsync(parse.GetValue(openRooms), parse.GetValue(seconds), parse.GetValue(concurrency), parse.GetValue(redis), cancellationToken));
        return command;
    }

    /// <summary>
    /// Returns 0 once the result is printed; a failure or cancellation inside the benchmark leaves
    /// as an exception, after the started Redis server, if there is one, has been disposed.
    /// </summary>
    private static async Task<int> DirectoryAsync(int openRooms, int seconds, int concurrency, string? redis, CancellationToken cancellationToken)
    {
        // Started only when no --redis was given, so own is non-null exactly when redis is null,
        // which the own! below relies on. A using over null does nothing, so a Redis named by the
        // caller is left running.
        using var own = redis is null ? new Rooms.TestKit.RedisTestServer() : null;
        var benchmark = new DirectoryBenchmark(redis ?? own!.Configuration, openRooms, concurrency, TimeSpan.FromSeconds(seconds), Console.Error.WriteLine);
        var result = await benchmark.RunAsync(cancellationToken);
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }

    private static Command UdpCost()
    {
        var command = new Command("udp-cost", "what one loopback datagram costs the sender on this machine: the floor under the room server's CPU");
        var receivers = command.AddFlag(Flag.Int("--receivers", "loopback sockets sent to", 2000, 1, 20_000));
        var rounds = command.AddFlag(Flag.Int("--rounds", "datagrams sent to each", 200, 1, 1_000_000));
        command.SetAction(parse => UdpCost(parse.GetValue(receivers), parse.GetValue(rounds)));
        return command;
    }

    /// <summary>
    /// Sends receivers times rounds datagrams: the defaults of 2000 and 200 make 400,000. It takes
    /// no cancellation token, so large values of both flags mean a long run.
    /// </summary>
    private static int UdpCost(int receivers, int rounds)
    {
        Console.Error.WriteLine($"sending {rounds} rounds of one datagram to each of {receivers} loopback sockets");
        // Half the cores receive, held between 1 and 8: one core gives 0, raised to 1; 6 cores
        // give 3; 32 cores give 16, lowered to 8.
        var result = UdpCostProbe.Run(receivers, rounds, datagramBytes: 120, receiverThreads: Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }
}
