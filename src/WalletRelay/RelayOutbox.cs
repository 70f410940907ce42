using System.Threading.Channels;

namespace WalletRelay;

/// <summary>
/// The frames waiting to go out to one connection, bounded by their bytes. A live frame that would pass the bound is
/// refused (and its connection closed by the caller), never dropped while the connection lives on. A frame the
/// connection asked for itself (the kept messages of a topic it subscribes to) waits until the peer has read enough
/// to leave half the bound free, so a backlog never crowds out what comes live.
/// </summary>
internal sealed class RelayOutbox(long maxBytes)
{
    private readonly Channel<byte[]> _frames = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SemaphoreSlim _drained = new(0);
    private long _bytes;
    private volatile bool _closed;

    /// <summary>Bytes waiting now.</summary>
    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>Queues the frame; false when it would pass the bound, or the outbox is closed.</summary>
    public bool TryAdd(byte[] frame) => TryAdd(frame, maxBytes);

    /// <summary>Queues the frame once the peer has read enough of the others; false when the outbox is closed.</summary>
    public async Task<bool> AddAsync(byte[] frame, CancellationToken cancellationToken)
    {
        while (!TryAdd(frame, maxBytes / 2))
        {
            if (_closed)
            {
                return false;
            }

            // Woken by each frame written; the timeout only guards against a wake-up lost in a race.
            await _drained.WaitAsync(TimeSpan.FromSeconds(1), cancellationToken);
        }

        return true;
    }

    /// <summary>The frames in order; each counts as waiting until the next is asked for.</summary>
    public async IAsyncEnumerable<byte[]> ReadAllAsync([System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await foreach (var frame in _frames.Reader.ReadAllAsync(cancellationToken))
        {
            yield return frame;
            Interlocked.Add(ref _bytes, -frame.Length);
            if (_drained.CurrentCount == 0)
            {
                _drained.Release();
            }
        }
    }

    public void Close()
    {
        _closed = true;
        _frames.Writer.TryComplete();
    }

    // A frame larger than the bound still goes out alone, when nothing else waits.
    private bool TryAdd(byte[] frame, long bound)
    {
        if (_closed)
        {
            return false;
        }

        var total = Interlocked.Add(ref _bytes, frame.Length);
        if ((total > bound && total != frame.Length) || !_frames.Writer.TryWrite(frame))
        {
            Interlocked.Add(ref _bytes, -frame.Length);
            return false;
        }

        return true;
    }
}
