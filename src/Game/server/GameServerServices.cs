using Engine;

namespace Utils;

/// <summary>
/// The game-server client's per-client parts, each made on first use and kept in the client's
/// services: settings, HTTP, transport, analytics and credential storage. A host may set any of
/// them beforehand (<c>app.Services.Set(...)</c>) to replace the default.
/// </summary>
public static class GameServerServices
{
    /// <summary>Folder name of the game under the user's data and config folders.</summary>
    public const string FolderName = "DovraBirds";

    /// <summary>The settings: from the game's settings when the host registered them, else the embedded defaults.</summary>
    public static GameServerSettings Settings(App app) =>
        app.Services.Get(() => app.Services.TryGet<GameSettings>(out var game) ? game.GameServer : new GameServerSettings());

    public static IHttpGetClient Http(App app) =>
        app.Services.Get<IHttpGetClient>(() =>
        {
            var http = new HttpClientGetClient();
            app.Quitting += http.Dispose;
            return http;
        });

    public static GameServerClient Client(App app) =>
        app.Services.Get(() => new GameServerClient(Settings(app), Http(app), app.Log));

    /// <summary>Analytics: a JSON-lines file in the client's data folder, or memory for a client without one.</summary>
    public static IAnalyticsClient Analytics(App app) =>
        app.Services.Get<IAnalyticsClient>(() => app.Options.DataFolder is { } folder
            ? new JsonLinesAnalyticsClient(Path.Combine(folder, JsonLinesAnalyticsClient.DefaultFileName))
            : new MemoryAnalyticsClient());

    /// <summary>
    /// Protected credentials: the user's config folder for a client that keeps its data in the
    /// user's data folder; a "protected" folder inside any other data folder (so side-by-side
    /// profiles never share a signature); memory only for a client without a data folder.
    /// </summary>
    public static ProtectedCredentialStore Credentials(App app) =>
        app.Services.Get(() => new ProtectedCredentialStore(CredentialFolder(app.Options.DataFolder), app.Log));

    public static IPreferences Preferences(App app) =>
        app.Services.Get<IPreferences>(() => new EnginePreferences(app.Preferences));

    /// <summary>The user's data folder for the game (for example ~/.local/share/DovraBirds).</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), FolderName);

    internal static string? CredentialFolder(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return null;
        }

        return PathsEqual(dataFolder, DefaultDataFolder)
            ? ProtectedCredentialStore.DefaultDirectory
            : Path.Combine(dataFolder, "protected");
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
