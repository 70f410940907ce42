using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The synchronization context of one client's main thread. Work posted from any thread is queued and
/// run by <see cref="App"/> once per frame, with <see cref="App.Current"/> set to the owning client,
/// so <c>await</c> continuations in game code resume on the client's main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly App _app;

    internal MainThreadContext(App app)
    {
        _app = app;
    }

    /// <summary>Work items waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs inline when called on this client's main thread, otherwise refuses (no blocking waits).</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (_app.IsMainThread)
        {
            d(state);
            return;
        }

        throw new NotSupportedException("Blocking sends to the main thread are not supported; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued while pumping waits for the next frame.</summary>
    internal void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }
    }
}
