namespace Engine.Content;

/// <summary>
/// A running download of remote content. The byte counts are written by the download as it goes and may be
/// read from the main thread once per frame; <see cref="Task"/> completes when every file has arrived or failed.
/// </summary>
public sealed class ContentDownload
{
    private long _downloadedBytes;
    private long _totalBytes;
    private readonly List<string> _failedKeys = [];

    internal ContentDownload()
    {
    }

    /// <summary>Bytes fetched so far (including the resumed part of a file).</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>Bytes still missing from the cache when the download started; 0 when everything was present.</summary>
    public long TotalBytes => Interlocked.Read(ref _totalBytes);

    public float Fraction => TotalBytes > 0 ? Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f) : 1f;

    /// <summary>True once the size to fetch is known (the catalogue has been compared with the cache).</summary>
    public bool IsSized { get; private set; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>True when every file is in the cache and the catalogue was read.</summary>
    public bool Succeeded => Task.IsCompletedSuccessfully && Task.Result;

    /// <summary>The reason of the first failure, if any.</summary>
    public string? Error { get; private set; }

    /// <summary>The failure as an exception to log (its type names this content loader), or null when none.</summary>
    public ContentDownloadException? Failure => Error is null ? null : new ContentDownloadException(Error);

    /// <summary>Keys whose files could not be fetched (read them only once the download is done).</summary>
    public IReadOnlyList<string> FailedKeys => _failedKeys;

    /// <summary>Completes with true when every file is present.</summary>
    public Task<bool> Task { get; internal set; } = System.Threading.Tasks.Task.FromResult(false);

    internal void SetTotal(long total)
    {
        Interlocked.Exchange(ref _totalBytes, total);
        IsSized = true;
    }

    internal void Add(long bytes) => Interlocked.Add(ref _downloadedBytes, bytes);

    internal void Fail(string key, string reason)
    {
        _failedKeys.Add(key);
        Error ??= reason;
    }

    internal void FailAll(string reason)
    {
        Error ??= reason;
        IsSized = true;
    }
}
