namespace Engine.Content;

/// <summary>Progress of a remote content download: the file being fetched and the whole download.</summary>
/// <param name="Key">The content key of the file being fetched.</param>
/// <param name="KeyBytes">Bytes of that file present so far.</param>
/// <param name="KeyTotalBytes">Size of that file (0 when the catalogue does not state it).</param>
/// <param name="DownloadedBytes">Bytes of the whole download present so far.</param>
/// <param name="TotalBytes">Bytes the whole download had to fetch when it started.</param>
public readonly record struct ContentDownloadProgress(string Key, long KeyBytes, long KeyTotalBytes, long DownloadedBytes, long TotalBytes)
{
    /// <summary>The file's share done, 0 to 1 (1 when its size is unknown and it has arrived).</summary>
    public float KeyFraction => KeyTotalBytes > 0 ? Math.Clamp((float)KeyBytes / KeyTotalBytes, 0f, 1f) : 0f;

    /// <summary>The download's share done, 0 to 1 (1 when there is nothing to fetch).</summary>
    public float Fraction => TotalBytes > 0 ? Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f) : 1f;
}
