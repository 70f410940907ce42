using System.Diagnostics;
using Game.Settings;

namespace Game.Chain.Devnet;

/// <summary>
/// A running local chain: anvil with chain id 137 and the game's contracts deployed at the settings' addresses,
/// the demo account funded. Disposing it stops anvil (the chain keeps nothing on disk).
/// </summary>
public sealed class LocalDevnet : IAsyncDisposable
{
    /// <summary>Polygon's chain id, which the wallet and the contracts expect.</summary>
    public const int ChainId = 137;

    private LocalDevnet(AnvilNode node) => Node = node;

    /// <summary>The anvil process.</summary>
    public AnvilNode Node { get; }

    /// <summary>The chain's JSON-RPC endpoint.</summary>
    public string RpcUrl => Node.RpcUrl;

    /// <summary>
    /// Starts anvil at <paramref name="anvilPath"/> on <paramref name="port"/> (0: any free port), deploys the
    /// contracts of <paramref name="chain"/> and gives each of <paramref name="funded"/> its funding.
    /// </summary>
    public static async Task<LocalDevnet> StartAsync(
        string anvilPath,
        int port,
        ChainSettings chain,
        string itemsUri,
        IEnumerable<(string Account, DevnetFunding Funding)> funded,
        Action<string>? log = null,
        Action<string>? anvilOutput = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(funded);
        var wrong = DevnetDeployer.MismatchedSettings(chain);
        if (wrong.Count > 0)
        {
            throw new InvalidOperationException("The chain settings do not name the local chain's addresses: " + string.Join("; ", wrong));
        }

        var node = await AnvilNode.StartAsync(anvilPath, port, ChainId, anvilOutput, cancellationToken).ConfigureAwait(false);
        try
        {
            var clock = Stopwatch.StartNew();
            var deployer = new DevnetDeployer(node.RpcUrl, chain, log);
            await deployer.DeployAsync(itemsUri, cancellationToken).ConfigureAwait(false);
            foreach (var (account, funding) in funded)
            {
                await deployer.FundAsync(account, funding, cancellationToken).ConfigureAwait(false);
            }

            log?.Invoke($"local chain ready at {node.RpcUrl} (chain id {ChainId}) after {clock.ElapsedMilliseconds} ms");
            return new LocalDevnet(node);
        }
        catch
        {
            await node.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public ValueTask DisposeAsync() => Node.DisposeAsync();
}
