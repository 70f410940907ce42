using System.Numerics;
using Contracts.PowerUpActivator;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Nethereum.ABI.Model;
using Nethereum.Contracts;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Protocol.Chain;

namespace GameServer.Chain;

/// <summary>
/// Follows the power-up activator on the chain: reads its logs block range by block range up to the head less
/// the confirmations, applies each event once (<see cref="ChainEventApplier"/>) and keeps its cursor in the
/// database, per chain and contract. A restart reads on from the cursor; blocks read again after a crash between
/// applying and saving the cursor change nothing, as every event is claimed by its transaction hash and log index.
/// A chain started afresh (a new local chain) has another first block, so it is read from its start. The endpoint
/// can be given later (<see cref="SetEndpoint"/>); failures are logged and retried, never thrown.
/// </summary>
public sealed class ChainFollower : IHostedService, IAsyncDisposable
{
    private static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(30);

    private readonly ChainFollowerOptions _options;
    private readonly CancellationTokenSource _stop = new();
    private ChainEventApplier? _applier;
    private IChainLease _lease = new SoleChainLease();
    private bool _leading;
    private GameServerServices? _services;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private Task _loop = Task.CompletedTask;
    private volatile string _rpcUrl;
    private TaskCompletionSource _wake = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _nextBlock = -1;
    private long _head = -1;
    private long _applied;

    public ChainFollower(ChainFollowerOptions? options)
    {
        _options = options ?? new ChainFollowerOptions();
        _rpcUrl = _options.RpcUrl;
    }

    /// <summary>The endpoint followed; empty while there is none.</summary>
    public string RpcUrl => _rpcUrl;

    /// <summary>The next block to read on the chain followed (−1 before the first read).</summary>
    public long NextBlock => Interlocked.Read(ref _nextBlock);

    /// <summary>The chain's head at the last look (−1 before the first).</summary>
    public long Head => Interlocked.Read(ref _head);

    /// <summary>Events this instance applied since it started.</summary>
    public long Applied => Interlocked.Read(ref _applied);

    /// <summary>The hash of the first block of the chain followed; empty before the first read.</summary>
    public string ChainKey { get; private set; } = string.Empty;

    /// <summary>Binds the follower to its server's parts (before the host starts).</summary>
    public void Attach(GameServerServices services, ILogger log)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _applier = new ChainEventApplier(services, log);
        _lease = services.Limiter is Operations.RedisLimiterStore redis ? new RedisChainLease(redis.Connection)
            : services.Database.PostgresConnectionString is { } postgres ? new PostgresChainLease(postgres)
            : new SoleChainLease();
    }

    /// <summary>Whether this instance follows the chain for the deployment now (one instance does; the others stand by).</summary>
    public bool IsLeading => Volatile.Read(ref _leading);

    /// <summary>Follows <paramref name="rpcUrl"/> from now on (empty: stop following); a new endpoint may be a new chain.</summary>
    public void SetEndpoint(string? rpcUrl)
    {
        _rpcUrl = rpcUrl ?? string.Empty;
        _wake.TrySetResult();
    }

    /// <summary>
    /// Follows the chain a game client uses (an embedded server): the endpoint of <paramref name="status"/> whenever
    /// it is online, the settings' one or the local chain the game started.
    /// </summary>
    public void Follow(IChainEndpoint status)
    {
        ArgumentNullException.ThrowIfNull(status);
        void Apply()
        {
            if (status.IsOnline && status.RpcUrl != RpcUrl)
            {
                SetEndpoint(status.RpcUrl);
            }
        }

        status.Changed += Apply;
        Apply();
    }

    /// <summary>Waits until the follower has read past <paramref name="block"/> (tests and tools).</summary>
    public async Task WaitForBlockAsync(long block, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (NextBlock <= block)
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException($"The chain follower did not read past block {block} within {timeout.TotalSeconds} s (next block {NextBlock}, head {Head}).");
            }

            await Task.Delay(20);
        }
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (_services is null || _options.PowerUpActivatorAddress.Length == 0)
        {
            return Task.CompletedTask;
        }

        _loop = Task.Run(() => RunAsync(_stop.Token), CancellationToken.None);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stop.CancelAsync();
        await _loop.WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (_loop.IsCompleted)
        {
            // Handed on at once: the instance standing by takes over at its next look.
            await _lease.DisposeAsync();
            SetLeading(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync(CancellationToken.None);
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var failures = 0;
        string? followed = null;
        Web3? web3 = null;
        while (!stop.IsCancellationRequested)
        {
            var url = _rpcUrl;
            if (url.Length == 0)
            {
                await IdleAsync(Timeout.InfiniteTimeSpan, stop);
                continue;
            }

            if (!await HoldLeaseAsync(stop))
            {
                await IdleAsync(_options.LeaseRetry, stop);
                continue;
            }

            if (url != followed)
            {
                followed = url;
                web3 = new Web3(url);
                ChainKey = string.Empty;
                Interlocked.Exchange(ref _nextBlock, -1);
                failures = 0;
            }

            try
            {
                var caughtUp = await StepAsync(web3!, url, stop);
                if (failures > 0)
                {
                    _log.LogInformation("Chain follower: {Url} answers again", url);
                }

                failures = 0;
                if (caughtUp)
                {
                    await IdleAsync(_options.PollInterval, stop);
                }
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                // Stopping: a request still under way when the server shut down ends here, quietly.
                return;
            }
            catch (Exception e)
            {
                // One warning per outage, then quiet retries with a growing pause.
                if (failures++ == 0)
                {
                    _log.LogWarning("Chain follower: reading {Url} failed ({Error}); retrying", url, e.Message);
                }

                ChainKey = string.Empty;
                var pause = TimeSpan.FromMilliseconds(Math.Min(MaxBackoff.TotalMilliseconds, _options.PollInterval.TotalMilliseconds * Math.Pow(2, Math.Min(failures, 10))));
                await IdleAsync(pause, stop);
            }
        }
    }

    /// <summary>One range of blocks; true when the follower is at the safe head.</summary>
    private async Task<bool> StepAsync(Web3 web3, string url, CancellationToken stop)
    {
        var services = _services!;
        var contract = _options.PowerUpActivatorAddress.ToLowerInvariant();
        var confirmations = _options.ConfirmationsFor(url);
        var head = (long)(await web3.Eth.Blocks.GetBlockNumber.SendRequestAsync()).Value;
        Interlocked.Exchange(ref _head, head);
        var safe = head - confirmations;
        if (ChainKey.Length == 0)
        {
            var genesis = await web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(new HexBigInteger(0));
            ChainKey = genesis?.BlockHash?.ToLowerInvariant() ?? throw new InvalidOperationException("the chain has no first block");
        }

        long next;
        await using (var connection = await services.Database.OpenAsync(stop))
        {
            next = await ChainStore.Cursor(connection, ChainKey, contract)
                ?? _options.FromBlock
                ?? (ChainFollowerOptions.IsLocal(url) ? 0 : Math.Max(0, safe + 1));
        }

        Interlocked.Exchange(ref _nextBlock, next);
        if (next > safe)
        {
            return true;
        }

        var to = Math.Min(safe, next + _options.BlockRange - 1);
        var filter = new NewFilterInput
        {
            Address = [_options.PowerUpActivatorAddress],
            FromBlock = new BlockParameter(new HexBigInteger(next)),
            ToBlock = new BlockParameter(new HexBigInteger(to)),
            Topics = [new object[] { PowerUpTopic, QuestSwitcherTopic }],
        };
        var logs = await web3.Eth.Filters.GetLogs.SendRequestAsync(filter);
        var times = new Dictionary<BigInteger, long>();
        foreach (var log in logs.Where(l => !l.Removed).OrderBy(l => l.BlockNumber.Value).ThenBy(l => l.LogIndex.Value))
        {
            stop.ThrowIfCancellationRequested();
            var id = new ChainEventId(ChainKey, log.TransactionHash.ToLowerInvariant(), (long)log.LogIndex.Value, (long)log.BlockNumber.Value);
            var applied = false;
            if (IsTopic(log, PowerUpTopic))
            {
                var activation = log.DecodeEvent<PowerUpActivatedEventDTO>().Event;
                if (!times.TryGetValue(log.BlockNumber.Value, out var time))
                {
                    var block = await web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(log.BlockNumber);
                    time = (long)block.Timestamp.Value * 1000;
                    times[log.BlockNumber.Value] = time;
                }

                applied = await _applier!.PowerUpActivated(id, activation, time);
            }
            else if (IsTopic(log, QuestSwitcherTopic))
            {
                applied = await _applier!.QuestSwitcherActivated(id, log.DecodeEvent<QuestSwitcherActivatedEventDTO>().Event);
            }

            if (applied)
            {
                Interlocked.Increment(ref _applied);
            }
        }

        await using (var connection = await services.Database.OpenAsync(stop))
        {
            await ChainStore.SaveCursor(connection, ChainKey, contract, to + 1, services.NowMs);
        }

        Interlocked.Exchange(ref _nextBlock, to + 1);
        return to >= safe;
    }

    private static string PowerUpTopic { get; } = "0x" + ABITypedRegistry.GetEvent<PowerUpActivatedEventDTO>().Sha3Signature;

    private static string QuestSwitcherTopic { get; } = "0x" + ABITypedRegistry.GetEvent<QuestSwitcherActivatedEventDTO>().Sha3Signature;

    private static bool IsTopic(FilterLog log, string topic) =>
        log.Topics is { Length: > 0 } topics && string.Equals(topics[0]?.ToString(), topic, StringComparison.OrdinalIgnoreCase);

    /// <summary>Keeps or takes the deployment's lease; logs and reports a change of role.</summary>
    private async Task<bool> HoldLeaseAsync(CancellationToken stop)
    {
        var holds = await _lease.HoldAsync(stop);
        if (holds != IsLeading)
        {
            _log.LogInformation(holds ? "Chain follower: this instance follows the chain for the deployment" : "Chain follower: another instance follows the chain; standing by");
            if (!holds)
            {
                ChainKey = string.Empty; // when it leads again, it reads on from the stored cursor
            }
        }

        SetLeading(holds);
        return holds;
    }

    private void SetLeading(bool leading)
    {
        Volatile.Write(ref _leading, leading);
        if (_services is not null)
        {
            _services.ChainRole = leading ? "leading" : _stop.IsCancellationRequested ? "off" : "standing by";
        }
    }

    private async Task IdleAsync(TimeSpan pause, CancellationToken stop)
    {
        var wake = _wake.Task;
        try
        {
            await wake.WaitAsync(pause, stop);
            _wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        catch (TimeoutException)
        {
        }
        catch (OperationCanceledException)
        {
        }
    }
}
