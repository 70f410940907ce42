/*
 * For a SQLite database the constructor starts one background loop, which measures the log at each
 * tick until Dispose cancels it; for other kinds a completed task stands in, so Dispose needs no
 * special case.
 */
using GameServer.Storage;
using Microsoft.Extensions.Logging;

namespace GameServer.Operations;

/// <summary>Keeps a SQLite database's write-ahead log under its bound: every few seconds, a log over it is checkpointed and truncated.</summary>
public sealed class WalCheckpointer : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public WalCheckpointer(Database database, long limitBytes, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(log);
        _loop = database.Kind == DatabaseKind.Sqlite ? Task.Run(() => Run(database, limitBytes, log, _stop.Token)) : Task.CompletedTask;
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Dispose does not wait for the loop, so the token source is released only after the loop,
        // which still uses its token, has ended.
        _loop.ContinueWith(_ => _stop.Dispose(), TaskScheduler.Default);
    }

    private static async Task Run(Database database, long limitBytes, ILogger log, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                var before = database.WalBytes;
                // A log exactly at the limit is left alone: with a limit of 1000, 1000 bytes waits
                // and 1001 is checkpointed.
                if (before <= limitBytes)
                {
                    continue;
                }

                try
                {
                    await database.CheckpointAsync(stop);
                    log.LogInformation("Checkpointed the write-ahead log: {Before} bytes, now {After}", before, database.WalBytes);
                }
                catch (System.Data.Common.DbException e)
                {
                    // Catching this inside the loop keeps it alive, and the next tick measures the
                    // log afresh.
                    log.LogWarning("The write-ahead log could not be checkpointed ({Error}); trying again", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
