using Game.Settings;

namespace DovraBirds;

/// <summary>The game's start-up step that attaches its game server (embedded or external), with clear failures.</summary>
internal static class GameServerStart
{
    /// <summary>The link, or null after writing why it could not be made.</summary>
    public static async Task<GameServerLink?> AttachAsync(LaunchOptions options, GameSettings settings, CancellationToken cancellationToken)
    {
        var content = options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            return await GameServerLink.AttachAsync(settings, options.GameServerUrl, GameHost.DataFolder(), content, cancellationToken);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or InvalidDataException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync($"The game server could not be started: {e.Message}");
            await Console.Error.WriteLineAsync("--game-server URL uses one that runs elsewhere.");
            return null;
        }
    }
}
