namespace Engine.Content;

/// <summary>
/// Where content files come from: a local folder, or (later) a remote folder over HTTP with a local cache.
/// Paths are catalogue paths (relative, forward slashes).
/// </summary>
public interface IContentSource
{
    /// <summary>A short description for log lines.</summary>
    string Description { get; }

    /// <summary>The catalogue of this source; null when it has none.</summary>
    Task<ContentCatalog?> LoadCatalogAsync(CancellationToken cancellationToken = default);

    /// <summary>The bytes of a file; null when it is missing.</summary>
    Task<byte[]?> ReadAsync(string path, CancellationToken cancellationToken = default);
}
