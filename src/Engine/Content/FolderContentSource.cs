namespace Engine.Content;

/// <summary>Content in a local folder with catalog.json at its root.</summary>
public sealed class FolderContentSource : IContentSource
{
    public FolderContentSource(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public string Description => Folder;

    /// <summary>Reads the catalogue now; null when the folder has none.</summary>
    public ContentCatalog? LoadCatalog(out IReadOnlyList<string> problems)
    {
        problems = [];
        var file = Path.Combine(Folder, ContentCatalog.FileName);
        return File.Exists(file) ? ContentCatalog.Parse(File.ReadAllText(file), out problems) : null;
    }

    public Task<ContentCatalog?> LoadCatalogAsync(CancellationToken cancellationToken = default)
        => Task.FromResult(LoadCatalog(out _));

    public async Task<byte[]?> ReadAsync(string path, CancellationToken cancellationToken = default)
    {
        var full = Resolve(path);
        if (full is null || !File.Exists(full))
        {
            return null;
        }

        return await File.ReadAllBytesAsync(full, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The full path of a catalogue path, or null when it would leave the folder.</summary>
    public string? Resolve(string path)
    {
        if (!ContentCatalog.IsSafeRelativePath(path))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Folder, path));
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
