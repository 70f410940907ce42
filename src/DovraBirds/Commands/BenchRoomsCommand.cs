using System.Globalization;
using System.Text.Json;
using Rooms.Bench;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds bench rooms --rooms N --players 10 --hz 20 --seconds S [--server HOST:PORT]`.</summary>
internal sealed class BenchRoomsCommand : ICommand
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string Name => "bench";

    public string Summary => "benchmarks: bench rooms --rooms N --players 10 --hz 20 --seconds S [--server HOST:PORT]";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        if (args.Length == 0 || args[0] != "rooms")
        {
            Console.Error.WriteLine("usage: dovra-birds bench rooms --rooms N --players 10 --hz 20 --seconds S [--server HOST:PORT] [--threads T]");
            return 2;
        }

        var options = new RoomsBenchmarkOptions();
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            var number = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : (int?)null;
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
                case "--server" when value is not null && value.Contains(':', StringComparison.Ordinal):
                    options = options with { Server = value };
                    break;
                default:
                    Console.Error.WriteLine($"bench rooms: bad or incomplete option '{args[i]}'.");
                    return 2;
            }

            i++;
        }

        var result = await new RoomsBenchmark(options, Console.Error.WriteLine).RunAsync(cancellationToken);
        Console.WriteLine(JsonSerializer.Serialize(result, Json));
        return 0;
    }
}
