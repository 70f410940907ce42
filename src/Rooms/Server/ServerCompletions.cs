using System.Collections.Concurrent;

namespace Rooms.Server;

/// <summary>
/// Work that finishes on other threads (authentication, placement, web calls) and carries on on the server's own
/// thread: the continuation is queued when the task ends and runs at the next <see cref="RunAll"/>, inside a tick.
/// </summary>
internal sealed class ServerCompletions
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>
    /// Starts <paramref name="start"/> (a throw counts as a failed task) and queues <paramref name="then"/> for when it
    /// ends; with <paramref name="runIfDone"/>, a task done at once carries on at once, so a synchronous verdict needs
    /// no extra tick.
    /// </summary>
    public void Await<T>(Func<Task<T>> start, Action<Task<T>> then, bool runIfDone)
    {
        Task<T> task;
        try
        {
            task = start();
        }
        catch (Exception e)
        {
            task = Task.FromException<T>(e);
        }

        _ = task.ContinueWith(
            t => _queue.Enqueue(() => then(t)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        if (runIfDone && task.IsCompleted)
        {
            RunAll();
        }
    }

    /// <summary>Runs every continuation that is due, on the calling (server) thread.</summary>
    public void RunAll()
    {
        while (_queue.TryDequeue(out var completion))
        {
            completion();
        }
    }
}
