/*
 * Checks where client files live on disk: MoveOldFiles takes preferences and the content cache
 * from the data folder to their own folders, and LinuxFolder chooses a base folder. The move tests
 * build a small tree in a scratch folder, run the move and compare the file contents on both
 * sides.
 */
using Game.Server;
using TestSupport;

namespace Game.Tests.Server;

public class ClientFoldersTests
{
    [Fact]
    public void Old_preferences_and_content_cache_move_out_of_the_data_folder_once()
    {
        var root = ScratchFolders.Create("folders");
        var (data, config, cache) = (Path.Combine(root, "data"), Path.Combine(root, "config"), Path.Combine(root, "cache"));
        Directory.CreateDirectory(Path.Combine(data, "content-cache", "sprites"));
        File.WriteAllText(Path.Combine(data, "content-cache", "sprites", "a.png"), "png");
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"volume":3}""");
        File.WriteAllText(Path.Combine(data, "game-server.db"), "db");

        var moved = ClientFolders.MoveOldFiles(data, config, cache);

        // The count is by top-level entry: prefs.json is one and the whole content-cache tree is
        // the other. The database is not moved.
        Assert.Equal(2, moved.Count);
        Assert.Equal("""{"volume":3}""", File.ReadAllText(Path.Combine(config, "prefs.json")));
        Assert.Equal("png", File.ReadAllText(Path.Combine(cache, "content-cache", "sprites", "a.png")));
        Assert.True(File.Exists(Path.Combine(data, "game-server.db")), "data stays where it is");
        // A second run finds nothing left to move, so it can be repeated without harm.
        Assert.Empty(ClientFolders.MoveOldFiles(data, config, cache));
    }

    [Fact]
    public void Preferences_already_in_the_config_folder_are_never_overwritten()
    {
        var root = ScratchFolders.Create("folders");
        var (data, config) = (Path.Combine(root, "data"), Path.Combine(root, "config"));
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "old");
        File.WriteAllText(Path.Combine(config, "prefs.json"), "new");

        // When the target exists the file is skipped, not merged or deleted, so both copies keep
        // their text.
        Assert.Empty(ClientFolders.MoveOldFiles(data, config, Path.Combine(root, "cache")));
        Assert.Equal("new", File.ReadAllText(Path.Combine(config, "prefs.json")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// A relative, empty or missing value falls back to the home folder joined with the default:
    /// "/home/p" and ".local/state" give "/home/p/.local/state".
    /// </summary>
    [Theory]
    [InlineData("/srv/state", "/srv/state")]
    [InlineData("relative/state", "/home/p/.local/state")]
    [InlineData("", "/home/p/.local/state")]
    [InlineData(null, "/home/p/.local/state")]
    public void An_XDG_variable_counts_only_as_an_absolute_path(string? given, string expected) =>
        Assert.Equal(expected, ClientFolders.LinuxFolder(given, "/home/p", ".local/state"));
}
