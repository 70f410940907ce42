using Engine;
using Engine.Content;

namespace Utils;

/// <summary>
/// The remote content folder of the running client: its source (with a cache in the client's data folder),
/// added over the local content when the client starts. A client with no content folder URL has none.
/// </summary>
public sealed class RemoteContent : IDisposable
{
    /// <summary>The cache folder's name inside the client's data folder.</summary>
    public const string CacheFolderName = "content-cache";

    private RemoteContent(RemoteContentSource source, Task<bool> attached)
    {
        Source = source;
        Attached = attached;
    }

    public RemoteContentSource Source { get; }

    /// <summary>Completes once the remote catalogue has been read and merged over the local one (false when it could not be).</summary>
    public Task<bool> Attached { get; }

    /// <summary>
    /// Starts using the remote folder at <paramref name="folderUrl"/> for <paramref name="app"/>; null (and a logged
    /// error for a malformed address) when there is no folder to use. Call on the client's main thread.
    /// </summary>
    public static RemoteContent? Attach(App app, string? folderUrl, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.Services.TryGet<RemoteContent>(out var existing))
        {
            return existing;
        }

        if (string.IsNullOrWhiteSpace(folderUrl))
        {
            return null;
        }

        var cache = Path.Combine(app.Options.DataFolder ?? Path.Combine(Path.GetTempPath(), GameServerServices.FolderName + "-" + app.Name), CacheFolderName);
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
        app.Services.Set(remote);
        app.Quitting += remote.Dispose;
        return remote;
    }

    /// <summary>Starts using the content folder of the game's settings (none when its URL is empty).</summary>
    public static RemoteContent? Attach(App app, ContentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Attach(app, settings.ContentFolderUrl);
    }

    /// <summary>The running client's remote content, when it has one.</summary>
    public static RemoteContent? For(App app) => app.Services.TryGet<RemoteContent>(out var remote) ? remote : null;

    public void Dispose() => Source.Dispose();
}
