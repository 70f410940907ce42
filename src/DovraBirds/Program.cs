using DovraBirds.Commands;

namespace DovraBirds;

internal static class Program
{
    // Every subcommand registers here; the first argument picks one, anything else runs the game.
    private static readonly ICommand[] Commands =
    [
        new RoomServerCommand(),
        new BenchRoomsCommand(),
        new SimulateCommand(),
    ];

    private static async Task<int> Main(string[] args)
    {
        using var cancellation = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancellation.Cancel();
        };

        if (args.Length > 0 && (args[0] == "help" || args[0] == "--help" || args[0] == "-h"))
        {
            PrintHelp();
            return 0;
        }

        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            var command = Array.Find(Commands, c => c.Name == args[0]);
            if (command is null)
            {
                Console.Error.WriteLine($"Unknown command '{args[0]}'.");
                PrintHelp();
                return 2;
            }

            return await command.RunAsync(args[1..], cancellation.Token);
        }

        Console.Error.WriteLine("The game is not wired yet.");
        return 1;
    }

    private static void PrintHelp()
    {
        Console.WriteLine("dovra-birds [game options]      run the game");
        foreach (var command in Commands)
        {
            Console.WriteLine($"dovra-birds {command.Name,-20} {command.Summary}");
        }
    }
}
