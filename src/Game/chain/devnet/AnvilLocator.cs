namespace Game.Chain.Devnet;

/// <summary>
/// Finds the anvil executable: first in the repository's tools folder (.tools/node_modules/.bin/anvil, filled by
/// contracts/install-tools.sh) above the game's folder or the working folder, then on PATH.
/// </summary>
public static class AnvilLocator
{
    /// <summary>The tools folder's anvil relative to a folder that holds .tools.</summary>
    public static readonly string ToolsRelativePath = Path.Combine(".tools", "node_modules", ".bin", "anvil");

    /// <summary>The full path of anvil, or null when none is found.</summary>
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ToolsRelativePath);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "anvil");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
