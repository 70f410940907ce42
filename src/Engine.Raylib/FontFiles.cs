namespace Engine.Raylib;

/// <summary>Finds the regular and bold TTF files: the ones named in the options, else DejaVu Sans in the system's font folders.</summary>
public static class FontFiles
{
    /// <summary>Folders searched for the system fonts, most specific first.</summary>
    public static readonly IReadOnlyList<string> SystemFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/share/fonts",
        "/usr/local/share/fonts",
    ];

    public const string RegularName = "DejaVuSans.ttf";

    public const string BoldName = "DejaVuSans-Bold.ttf";

    /// <summary>
    /// The regular and bold font files: an explicit path wins when the file exists; otherwise the DejaVu file in the
    /// first folder that holds it (searched one level deep). Null where nothing was found; a missing bold face
    /// falls back to the regular one.
    /// </summary>
    public static (string? Regular, string? Bold) Locate(string? regular, string? bold, IReadOnlyList<string>? folders = null)
    {
        folders ??= SystemFolders;
        var r = Existing(regular) ?? Find(RegularName, folders);
        var b = Existing(bold) ?? Find(BoldName, folders) ?? r;
        return (r, b);
    }

    private static string? Existing(string? path) => !string.IsNullOrWhiteSpace(path) && File.Exists(path) ? Path.GetFullPath(path) : null;

    private static string? Find(string fileName, IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            var direct = Path.Combine(folder, fileName);
            if (File.Exists(direct))
            {
                return direct;
            }

            try
            {
                foreach (var sub in Directory.EnumerateDirectories(folder))
                {
                    var nested = Path.Combine(sub, fileName);
                    if (File.Exists(nested))
                    {
                        return nested;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is skipped like a missing one.
            }
        }

        return null;
    }
}
