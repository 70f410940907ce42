namespace Rooms.Server;

/// <summary>
/// The bytes all the room caches of one worker hold together, against <see cref="RoomServerOptions.MaxCacheBytesTotal"/>.
/// When rooms that held a lot are gone, the memory is handed back to the system rather than kept by the runtime for
/// a load that may not come again.
/// </summary>
internal sealed class CacheAccount
{
    /// <summary>Freed cache bytes after which the runtime is asked to collect and give memory back.</summary>
    private const long ReturnAfterFreeing = 64L * 1024 * 1024;

    private long _freed;

    public long Bytes { get; private set; }

    public void Add(long bytes) => Bytes += bytes;

    public void Free(long bytes)
    {
        Bytes -= bytes;
        _freed += bytes;
        if (_freed >= ReturnAfterFreeing)
        {
            _freed = 0;

            // Rare (once per 64 MB freed), and what it costs is paid once instead of holding the memory.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }
}
