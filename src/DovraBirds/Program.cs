using DovraBirds.Commands;
using Game.Client;
using Game.Menu.Settings;
using Game.Scenes;
using Game.Settings;

namespace DovraBirds;

internal static class Program
{
    // Every subcommand registers here; the first argument picks one, anything else runs the game.
    private static readonly ICommand[] Commands =
    [
        new RoomServerCommand(),
        new BenchRoomsCommand(),
        new SimulateCommand(),
        new GalleryCommand(),
        new PlayCommand(),
        new GameServerCommand(),
        new DevnetCommand(),
        new ChainCommand(),
        new RelayCommand(),
        new SignInCommand(),
        new WalletCommand(),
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

        return await RunGame(args, cancellation.Token);
    }

    private static async Task<int> RunGame(string[] args, CancellationToken cancellationToken)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Game options:");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. options.SettingsArgs], null);
        }
        catch (SettingsException ex)
        {
            Console.Error.WriteLine(ex.Message);
            foreach (var problem in ex.Problems)
            {
                Console.Error.WriteLine($"  {problem}");
            }

            return 2;
        }

        await using var gameServer = await GameServerStart.AttachAsync(options, settings, cancellationToken);
        if (gameServer is null)
        {
            return 1;
        }

        settings = gameServer.Settings;
        var host = new GameHost(options, settings);
        return host.Run(
            app =>
            {
                // The client's one composition root: the chain's answers in the menus (with the demo account's
                // wallet on a local chain), the game server's analytics and content, the window's clipboard.
                var client = GameClient.Build(app, gameServer.Parts(app, new GameClientParts
                {
                    ChainMenus = true,
                    Display = new DisplayLaunchOverrides(options.SizeGiven || options.ScreenshotPath is not null, options.FpsGiven),
                    Clipboard = options.Headless ? null : new RaylibClipboard(),
                }));
                gameServer.Follow(client);
                if (options.SignInDemo)
                {
                    client.UserManager.SetDemoData();
                }

                if (options.Autopilot)
                {
                    // Nobody at the controls: the bot pilot presses Start and flies the bird.
                    return new MenuAutopilot(app) { PauseAt = options.PauseAt }.Register();
                }

                return MenuScene.RegisterRoad(app, firstPage: options.Page);
            },
            cancellationToken);
    }

    private static void PrintHelp()
    {
        Console.WriteLine("dovra-birds [game options]      run the game");
        Console.WriteLine(LaunchOptions.Usage);
        foreach (var command in Commands)
        {
            Console.WriteLine($"dovra-birds {command.Name,-20} {command.Summary}");
        }
    }
}
