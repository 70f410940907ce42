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
