using System.CommandLine;
using DovraBirds.CommandLine;
using DovraBirds.Commands;
using DovraBirds.Diagnostics;
using Game.Client;
using Game.Menu.Settings;
using Game.Scenes;
using Game.Server;
using Game.Settings;

namespace DovraBirds;

internal static class Program
{
    /// <summary>The command line: the game on the root, every subcommand below it.</summary>
    public static CommandLineApp CommandLine() => new(
        input =>
        {
            var root = new RootCommand("Dovra Birds: aerial dog-fights between birds. With no command it runs the game.");
            var game = new GameFlags(root);
            input.TakeSettings(root);
            root.SetAction((parse, cancellationToken) => RunGame(game.Read(parse, input.Settings), cancellationToken));
            return root;
        },
        [
            input => new RoomServerCommand().Build(input),
            input => new BenchRoomsCommand().Build(input),
            input => new SimulateCommand().Build(input),
            input => new GalleryCommand().Build(input),
            input => new PlayCommand().Build(input),
            input => new GameServerCommand().Build(input),
            input => new DevnetCommand().Build(input),
            input => new ChainCommand().Build(input),
            input => new RelayCommand().Build(input),
            input => new SignInCommand().Build(input),
            input => new WalletCommand().Build(input),
        ]);

    private static async Task<int> Main(string[] args)
    {
        using var cancellation = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancellation.Cancel();
        };

        return await CommandLine().RunAsync(args, Console.Error, cancellation.Token);
    }

    private static async Task<int> RunGame(LaunchOptions options, CancellationToken cancellationToken)
    {
        if (options.Problem() is { } problem)
        {
            Console.Error.WriteLine("dovra-birds: " + problem);
            return CommandLineApp.UsageExitCode;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. options.SettingsArgs], null);
        }
        catch (SettingsException ex)
        {
            Console.Error.WriteLine(ex.Message);
            foreach (var line in ex.Problems)
            {
                Console.Error.WriteLine($"  {line}");
            }

            return 2;
        }

        // One copy of the game a profile: two would overwrite each other's preferences and share one database.
        var dataFolder = GameHost.DataFolder();
        using var profile = ProfileLock.TryTake(dataFolder);
        if (profile is null)
        {
            Console.Error.WriteLine($"dovra-birds: Dovra Birds is already running on this profile ({dataFolder}). Close it first, or start this copy on a profile of its own (XDG_DATA_HOME and XDG_CONFIG_HOME set to other folders).");
            return 1;
        }

        MoveOldFiles(dataFolder);
        await using var gameServer = await GameServerStart.AttachAsync(options, settings, cancellationToken);
        if (gameServer is null)
        {
            return 1;
        }

        settings = gameServer.Settings;
        using var logFile = LogFile.TryOpen(ClientFolders.LogFolder, out var logProblem);
        if (logProblem is not null)
        {
            Console.Error.WriteLine("dovra-birds: " + logProblem);
        }

        var host = new GameHost(options, settings, logFile);
        using var crashes = new CrashFiles(logFile);
        try
        {
            return RunHost(host, options, gameServer, cancellationToken);
        }
        catch (Exception ex) when (crashes.Report(ex))
        {
            // Reported in a crash file and one line; the exit code says the game did not end well.
            return 1;
        }
    }

    /// <summary>Preferences and the content cache of earlier versions move to the config and cache folders, once.</summary>
    private static void MoveOldFiles(string dataFolder)
    {
        try
        {
            foreach (var (from, to) in ClientFolders.MoveOldFiles(dataFolder, ClientFolders.DefaultConfigFolder, ClientFolders.DefaultCacheFolder))
            {
                Console.Error.WriteLine($"dovra-birds: moved {from} to {to}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // They stay where they are and are found there no more: a fresh start, not a failed one.
            Console.Error.WriteLine($"dovra-birds: the old preferences or content cache could not be moved: {ex.Message}");
        }
    }

    private static int RunHost(GameHost host, LaunchOptions options, GameServerLink gameServer, CancellationToken cancellationToken)
    {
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
}
