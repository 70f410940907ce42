namespace Game.Server;

/// <summary>The game's folders under the user's data and config folders.</summary>
public static class ClientFolders
{
    /// <summary>Folder name of the game under the user's data and config folders.</summary>
    public const string FolderName = "DovraBirds";

    /// <summary>The user's data folder for the game (for example ~/.local/share/DovraBirds).</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), FolderName);

    /// <summary>
    /// The user's state folder for the game, where its logs and crash files go: $XDG_STATE_HOME (~/.local/state) on
    /// Linux, ~/Library/Logs on macOS, the local application data folder on Windows.
    /// </summary>
    public static string DefaultStateFolder => Path.Combine(XdgFolder("XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData, "Library/Logs"), FolderName);

    /// <summary>The user's config folder for the game, where its preferences go ($XDG_CONFIG_HOME, ~/.config).</summary>
    public static string DefaultConfigFolder => ProtectedCredentialStore.DefaultDirectory;

    /// <summary>The user's cache folder for the game, where downloaded content goes ($XDG_CACHE_HOME, ~/.cache;
    /// ~/Library/Caches on macOS).</summary>
    public static string DefaultCacheFolder => Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData, "Library/Caches"), FolderName);

    /// <summary>
    /// Moves what earlier versions kept in the data folder to where it belongs now, once: the preferences to
    /// <paramref name="configFolder"/>, the content cache to <paramref name="cacheFolder"/>. Nothing is moved over a
    /// file already there. Answers what was moved (from, to).
    /// </summary>
    public static IReadOnlyList<(string From, string To)> MoveOldFiles(string dataFolder, string configFolder, string cacheFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var moved = new List<(string, string)>();
        void Move(string from, string to, bool folder)
        {
            if (PathsEqual(from, to) || !(folder ? Directory.Exists(from) : File.Exists(from)) || File.Exists(to) || Directory.Exists(to))
            {
                return;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (folder)
            {
                Directory.Move(from, to);
            }
            else
            {
                File.Move(from, to);
            }

            moved.Add((from, to));
        }

        Move(Path.Combine(dataFolder, Engine.Services.Preferences.FileName), Path.Combine(configFolder, Engine.Services.Preferences.FileName), folder: false);
        Move(Path.Combine(dataFolder, ContentCacheFolderName), Path.Combine(cacheFolder, ContentCacheFolderName), folder: true);
        return moved;
    }

    /// <summary>The content cache's folder name in the cache folder.</summary>
    public const string ContentCacheFolderName = "content-cache";

    /// <summary>A folder as a player reads it: the home folder written "~".</summary>
    public static string Shown(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return !OperatingSystem.IsWindows() && home.Length > 1 && folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + folder[home.Length..]
            : folder;
    }

    /// <summary>The folder of the log files and crash files.</summary>
    public static string LogFolder => Path.Combine(DefaultStateFolder, "logs");

    /// <summary>An XDG base folder on Linux (the variable when it is an absolute path, else the home's
    /// <paramref name="linuxDefault"/>); <paramref name="macFolder"/> under the home on macOS; the special folder elsewhere.</summary>
    public static string XdgFolder(string variable, string linuxDefault, Environment.SpecialFolder elsewhere, string macFolder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, macFolder);
        }

        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(home))
        {
            var folder = Environment.GetFolderPath(elsewhere, Environment.SpecialFolderOption.Create);
            return string.IsNullOrEmpty(folder) ? Path.GetTempPath() : folder;
        }

        return LinuxFolder(Environment.GetEnvironmentVariable(variable), home, linuxDefault);
    }

    /// <summary>An XDG base folder: <paramref name="given"/> (the variable's value) when it is an absolute path, as the
    /// XDG rules say, else <paramref name="linuxDefault"/> under <paramref name="home"/>.</summary>
    internal static string LinuxFolder(string? given, string home, string linuxDefault) =>
        !string.IsNullOrEmpty(given) && Path.IsPathRooted(given) ? given : Path.Combine(home, linuxDefault);

    /// <summary>
    /// Where protected credentials go: the user's config folder for a client that keeps its data in the user's
    /// data folder; a "protected" folder inside any other data folder (so side-by-side profiles never share a
    /// signature); memory only (null) for a client without a data folder.
    /// </summary>
    public static string? CredentialFolder(string? dataFolder)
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
