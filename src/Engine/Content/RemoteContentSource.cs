using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Content in a remote folder served over HTTP (catalog.json at its root, same layout as a local folder),
/// kept in a local cache folder. <see cref="DownloadAsync"/> fetches every file the cache lacks, resuming
/// a partly fetched file; a file is only moved into the cache once it has the size the catalogue states,
/// so a broken download never leaves a damaged file behind. The catalogue is cached too, after it parsed,
/// so the content stays usable offline.
/// </summary>
public sealed class RemoteContentSource : IContentSource, IDisposable
{
    private const string PartSuffix = ".part";
    private const int BufferSize = 64 * 1024;

    private readonly HttpClient _http;
    private readonly FolderContentSource _cache;
    private ContentCatalog? _catalog;

    /// <param name="folderUrl">The remote content folder (a trailing "/" is added when missing).</param>
    /// <param name="cacheFolder">The local folder the files are kept in.</param>
    /// <param name="handler">The HTTP handler (tests); the default one otherwise.</param>
    public RemoteContentSource(string folderUrl, string cacheFolder, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderUrl);
        ArgumentException.ThrowIfNullOrEmpty(cacheFolder);
        if (!Uri.TryCreate(folderUrl.EndsWith('/') ? folderUrl : folderUrl + "/", UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"'{folderUrl}' is not an http(s) folder address.", nameof(folderUrl));
        }

        FolderUrl = uri;
        Directory.CreateDirectory(cacheFolder);
        _cache = new FolderContentSource(cacheFolder);
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(60);
    }

    public Uri FolderUrl { get; }

    public string CacheFolder => _cache.Folder;

    public string Description => FolderUrl.ToString();

    /// <summary>The catalogue last read (remote, or the cached one when the remote folder could not be reached).</summary>
    public ContentCatalog? Catalog => _catalog;

    /// <summary>
    /// Reads the remote catalogue and caches it. When the remote folder cannot be reached, the cached catalogue
    /// answers; a remote catalogue that is malformed is refused (and the cached one is left as it was).
    /// </summary>
    /// <exception cref="HttpRequestException">The remote catalogue is missing and none is cached.</exception>
    /// <exception cref="JsonException">The remote catalogue is malformed.</exception>
    public async Task<ContentCatalog?> LoadCatalogAsync(CancellationToken cancellationToken = default)
    {
        byte[] bytes;
        try
        {
            using var response = await _http.GetAsync(new Uri(FolderUrl, ContentCatalog.FileName), cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException($"the catalogue answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            }

            bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex) when ((ex is HttpRequestException or IOException || ex is TaskCanceledException && !cancellationToken.IsCancellationRequested)
            && _cache.LoadCatalog(out _) is { } cached)
        {
            _catalog = cached;
            return cached;
        }

        var catalog = ContentCatalog.Parse(System.Text.Encoding.UTF8.GetString(bytes), out _);
        var target = Path.Combine(CacheFolder, ContentCatalog.FileName);
        await File.WriteAllBytesAsync(target + PartSuffix, bytes, cancellationToken).ConfigureAwait(false);
        File.Move(target + PartSuffix, target, overwrite: true);
        _catalog = catalog;
        return catalog;
    }

    /// <summary>Bytes of the catalogue's files that the cache does not hold yet.</summary>
    public long MissingBytes()
    {
        long total = 0;
        foreach (var entry in _catalog?.Entries ?? [])
        {
            if (!IsCached(entry))
            {
                total += Math.Max(0, entry.Size ?? 0) - PartLength(entry);
            }
        }

        return total;
    }

    /// <summary>
    /// Starts fetching every file the cache lacks (reading the catalogue first when it has not been read).
    /// Returns at once; follow the operation's counts, or <paramref name="progress"/> for each file.
    /// </summary>
    public ContentDownload Download(IProgress<ContentDownloadProgress>? progress = null, CancellationToken cancellationToken = default)
    {
        var download = new ContentDownload();
        download.Task = RunDownloadAsync(download, progress, cancellationToken);
        return download;
    }

    /// <summary>The bytes of a file: from the cache, fetched (and cached) first when missing.</summary>
    public async Task<byte[]?> ReadAsync(string path, CancellationToken cancellationToken = default)
    {
        var cached = await _cache.ReadAsync(path, cancellationToken).ConfigureAwait(false);
        if (cached is not null)
        {
            var entry = _catalog?.Entries.Find(e => e.Path == path);
            if (entry is null || entry.Size is null || entry.Size == cached.LongLength)
            {
                return cached;
            }
        }

        var found = _catalog?.Entries.Find(e => e.Path == path);
        if (found is null || !await FetchAsync(found, null, null, cancellationToken).ConfigureAwait(false))
        {
            return null;
        }

        return await _cache.ReadAsync(path, cancellationToken).ConfigureAwait(false);
    }

    public void Dispose() => _http.Dispose();

    private async Task<bool> RunDownloadAsync(ContentDownload download, IProgress<ContentDownloadProgress>? progress, CancellationToken cancellationToken)
    {
        await Task.Yield();
        if (_catalog is null)
        {
            try
            {
                await LoadCatalogAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or JsonException or UnauthorizedAccessException or TaskCanceledException)
            {
                download.FailAll($"the catalogue of {Description} could not be read: {ex.Message}");
                return false;
            }
        }

        var missing = _catalog!.Entries.Where(e => !IsCached(e)).ToList();
        long already = missing.Sum(PartLength);
        download.SetTotal(missing.Sum(e => Math.Max(0, e.Size ?? 0)) - already);
        foreach (var entry in missing)
        {
            cancellationToken.ThrowIfCancellationRequested();
            try
            {
                if (!await FetchAsync(entry, download, progress, cancellationToken).ConfigureAwait(false))
                {
                    download.Fail(entry.Key, $"'{entry.Key}' could not be fetched from {Description}");
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException || ex is TaskCanceledException && !cancellationToken.IsCancellationRequested)
            {
                download.Fail(entry.Key, $"'{entry.Key}' could not be fetched from {Description}: {ex.Message}");
            }
        }

        return download.FailedKeys.Count == 0;
    }

    private bool IsCached(CatalogEntry entry)
    {
        var file = _cache.Resolve(entry.Path);
        if (file is null || !File.Exists(file))
        {
            return false;
        }

        return entry.Size is null || new FileInfo(file).Length == entry.Size;
    }

    private long PartLength(CatalogEntry entry)
    {
        var file = _cache.Resolve(entry.Path);
        if (file is null || entry.Size is null || !File.Exists(file + PartSuffix))
        {
            return 0;
        }

        var length = new FileInfo(file + PartSuffix).Length;
        return length < entry.Size ? length : 0;
    }

    /// <summary>Fetches one file into the cache; false (cache unchanged) when the server refuses it or it arrives damaged.</summary>
    private async Task<bool> FetchAsync(CatalogEntry entry, ContentDownload? download, IProgress<ContentDownloadProgress>? progress, CancellationToken cancellationToken)
    {
        var target = _cache.Resolve(entry.Path);
        if (target is null)
        {
            return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var part = target + PartSuffix;
        long have = PartLength(entry);
        if (have == 0 && File.Exists(part))
        {
            File.Delete(part);
        }

        var url = new Uri(FolderUrl, string.Join('/', entry.Path.Split('/').Select(Uri.EscapeDataString)));
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (have > 0)
        {
            request.Headers.Range = new RangeHeaderValue(have, null);
        }

        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            return false;
        }

        var resumed = have > 0 && response.StatusCode == HttpStatusCode.PartialContent;
        if (!resumed && have > 0)
        {
            // The server sent the whole file: the resumed part no longer counts.
            download?.Add(-have);
            have = 0;
        }

        long expected = entry.Size ?? (response.Content.Headers.ContentLength is { } length ? have + length : -1);
        var keyBytes = have;
        await using (var input = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false))
        await using (var output = new FileStream(part, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
        {
            var buffer = new byte[BufferSize];
            int read;
            while ((read = await input.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (expected >= 0 && keyBytes + read > expected)
                {
                    // Longer than the catalogue says: not the file it lists.
                    break;
                }

                await output.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                keyBytes += read;
                download?.Add(read);
                progress?.Report(new ContentDownloadProgress(entry.Key, keyBytes, Math.Max(0, expected), download?.DownloadedBytes ?? keyBytes, download?.TotalBytes ?? Math.Max(0, expected)));
            }
        }

        if (expected >= 0 && keyBytes != expected)
        {
            if (keyBytes > expected || entry.Size is null)
            {
                File.Delete(part);
            }

            download?.Add(-(keyBytes - have));
            return false;
        }

        File.Move(part, target, overwrite: true);
        return true;
    }
}
