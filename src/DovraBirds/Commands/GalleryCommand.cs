using Game.Scenes;
using Game.Settings;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds gallery [--screenshot PATH] [game options]`: the bird and badge art in one window.</summary>
internal sealed class GalleryCommand : ICommand
{
    /// <summary>Frames run before a screenshot when no --frames is given (the sprites and the shields' arrivals settle).</summary>
    private const int ScreenshotFrames = 150;

    public string Name => "gallery";

    public string Summary => "a window showing the birds, cloaks, trails, shields, items and leagues [--screenshot PATH]";

    public Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return Task.FromResult(2);
        }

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
