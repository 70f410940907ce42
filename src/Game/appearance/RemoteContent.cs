using Engine;
using Engine.Content;
using Game.Server;

namespace Game.Appearance;

/// <summary>
/// The remote content folder of the running client: its source (with a cache in the client's data folder),
/// added over the local content when the client starts. A client with no content folder URL has none.
/// </summary>
public sealed class RemoteContent : IDisposable
{
    /// <summary>The cache folder's name inside the client's data folder.</summary>
    public const string CacheFolderName = ClientFolders.ContentCacheFolderName;

    private RemoteContent(RemoteContentSource source, Task<bool> attached)
    {
        Source = source;
        Attached = attached;
    }

    public RemoteContentSource Source { get; }

    /// <summary>Completes once the remote catalogue has been read and merged over the local one (false when it could not be).</summary>
    public Task<bool> Attached { get; }

    /// <summary>
    /// Starts using the remote folder at <paramref name="folderUrl"/> for <paramref name="app"/>'s content store; null
    /// (and a logged error for a malformed address) when there is no folder to use. The client's composition root
    /// makes the one a client follows. Call on the client's main thread.
    /// </summary>
    public static RemoteContent? Create(App app, string? folderUrl, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (string.IsNullOrWhiteSpace(folderUrl))
        {
            return null;
        }

        var cache = Path.Combine(app.Options.CacheFolder ?? app.Options.DataFolder ?? Path.Combine(Path.GetTempPath(), ClientFolders.FolderName + "-" + app.Name), CacheFolderName);
        RemoteContentSource source;
        try
        {
            source = new RemoteContentSource(folderUrl, cache, handler);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            app.Log.Error($"RemoteContent: the content folder '{folderUrl}' cannot be used: {ex.Message}");
            return null;
        }

        var remote = new RemoteContent(source, app.Content.AddSourceAsync(source));
        app.Quitting += remote.Dispose;
        return remote;
    }

    public void Dispose() => Source.Dispose();
}
