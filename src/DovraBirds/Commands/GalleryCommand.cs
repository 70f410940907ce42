/*
 * Opens one window on the gallery scene and returns the game host's exit code. Build reads the
 * shared game flags into LaunchOptions, and Run checks them, loads the settings and starts the
 * host. The host gets a callback that registers the scene and returns its name.
 */
using System.CommandLine;
using DovraBirds.CommandLine;
using Game.Scenes;
using Game.Settings;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds gallery [--screenshot PATH] [game options]`: the bird and badge art in one window.</summary>
internal sealed class GalleryCommand : ICommand
{
    /// <summary>Frames run before a screenshot when no --frames is given (the sprites and the shields' arrivals settle).</summary>
    private const int ScreenshotFrames = 150;

    public Command Build(CommandInput input)
    {
        var command = new Command("gallery", "a window showing the birds, cloaks, trails, shields, items and leagues");
        var game = new GameFlags(command);
        input.TakeSettings(command);
        command.SetAction((parse, cancellationToken) => Run(game.Read(parse, input.Settings), cancellationToken));
        return command;
    }

    /// <summary>
    /// Nothing is awaited here: host.Run blocks until the window is done, and the results are only
    /// wrapped in finished tasks to fit the action's signature.
    /// </summary>
    private static Task<int> Run(LaunchOptions options, CancellationToken cancellationToken)
    {
        if (options.Problem() is { } problem)
        {
            Console.Error.WriteLine("dovra-birds gallery: " + problem);
            return Task.FromResult(CommandLineApp.UsageExitCode);
        }

        // A screenshot run without --frames gets 150 frames; with --frames 10 the given 10 stays,
        // and without --screenshot Frames stays null.
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            options = options with { Frames = ScreenshotFrames };
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. options.SettingsArgs], null);
        }
        catch (SettingsException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return Task.FromResult(2);
        }

        var host = new GameHost(options, settings);
        return Task.FromResult(host.Run(
            app =>
            {
                GalleryScene.Register(app);
                return GalleryScene.Name;
            },
            cancellationToken));
    }
}
