using System.Diagnostics;
using System.Numerics;
using Game.Settings;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Util;
using Nethereum.Web3;
using Utils;

namespace Game.Chain.Devnet;

/// <summary>
/// Deploys the game's contracts on a fresh local chain at the addresses of the chain settings, and funds accounts.
/// The addresses follow from a fixed deployer and nonce order: anvil's first development account sends its first
/// eight transactions as the four tokens (USDC, WETH, DVX, sDVX) and the four proxies (items, price provider,
/// tournaments, power-up activator). The proxies' logic contracts and the two price pools come from the second
/// development account, which is also the proxies' admin, so the first account's nonces stay in that order.
/// Both accounts are unlocked on anvil, so no key is involved.
/// </summary>
public sealed class DevnetDeployer
{
    /// <summary>Anvil's first development account: deploys the eight contracts the game talks to and owns them.</summary>
    public const string Deployer = "0xf39Fd6e51aad88F6F4ce6aB8827279cffFb92266";

    /// <summary>Anvil's second development account: deploys the logic contracts and pools and administers the proxies.</summary>
    public const string LogicDeployer = "0x70997970C51812dc3A010C7d01b50e0d17dc79C8";

    private const byte UsdcToken = 1;
    private const byte DvxToken = 2;
    private const byte SDvxToken = 3;
    private const byte EthToken = 4;
    private const byte Consumed = 0;
    private const byte Locked = 1;
    private const byte QuestSwitcher = 2;

    private readonly Web3 _web3;
    private readonly ChainSettings _chain;
    private readonly Action<string> _log;
    private int _transactions;

    public DevnetDeployer(string rpcUrl, ChainSettings chain, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rpcUrl);
        _chain = chain ?? throw new ArgumentNullException(nameof(chain));
        _web3 = new Web3(rpcUrl);
        _web3.TransactionReceiptPolling.SetPollingRetryIntervalInMilliseconds(20);
        _log = log ?? (_ => { });
    }

    /// <summary>The eight contract settings in deployment order (the deployer's nonces 0 to 7).</summary>
    public static IReadOnlyList<(string Setting, Func<ChainSettings, string> Address)> Order { get; } =
    [
        (nameof(ChainSettings.UsdcContractAddress), c => c.UsdcContractAddress),
        (nameof(ChainSettings.EthContractAddress), c => c.EthContractAddress),
        (nameof(ChainSettings.DvxTokenContractAddress), c => c.DvxTokenContractAddress),
        (nameof(ChainSettings.SDvxTokenContractAddress), c => c.SDvxTokenContractAddress),
        (nameof(ChainSettings.ItemsContractAddress), c => c.ItemsContractAddress),
        (nameof(ChainSettings.PriceProviderContractAddress), c => c.PriceProviderContractAddress),
        (nameof(ChainSettings.TournamentContractAddress), c => c.TournamentContractAddress),
        (nameof(ChainSettings.PowerUpActivatorContractAddress), c => c.PowerUpActivatorContractAddress),
    ];

    /// <summary>
    /// The settings whose address is not the one the deployer's nonce gives (empty when all eight fit): such
    /// settings point at another chain, and the local chain cannot serve them.
    /// </summary>
    public static IReadOnlyList<string> MismatchedSettings(ChainSettings chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var wrong = new List<string>();
        for (var nonce = 0; nonce < Order.Count; nonce++)
        {
            var expected = ContractUtils.CalculateContractAddress(Deployer, nonce);
            var (setting, address) = Order[nonce];
            if (!string.Equals(expected, address(chain), StringComparison.OrdinalIgnoreCase))
            {
                wrong.Add($"{setting} is {address(chain)}, the local chain deploys it at {ToChecksum(expected)}");
            }
        }

        return wrong;
    }

    /// <summary>True when code is found at all eight addresses.</summary>
    public async Task<bool> IsDeployedAsync()
    {
        foreach (var (_, address) in Order)
        {
            var code = await _web3.Eth.GetCode.SendRequestAsync(address(_chain)).ConfigureAwait(false);
            if (string.IsNullOrEmpty(code) || code == "0x")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Deploys and configures every contract. Returns false, doing nothing, when they are already there. Throws
    /// <see cref="InvalidOperationException"/> when the settings do not fit the local chain or the chain is not fresh.
    /// </summary>
    public async Task<bool> DeployAsync(string itemsUri, CancellationToken cancellationToken = default)
    {
        var wrong = MismatchedSettings(_chain);
        if (wrong.Count > 0)
        {
            throw new InvalidOperationException("The chain settings do not name the local chain's addresses: " + string.Join("; ", wrong));
        }

        if (await IsDeployedAsync().ConfigureAwait(false))
        {
            return false;
        }

        var nonce = await _web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(Deployer, BlockParameter.CreatePending()).ConfigureAwait(false);
        if (nonce.Value != 0)
        {
            throw new InvalidOperationException($"The chain is not fresh: {Deployer} has already sent {nonce.Value} transactions, so the contracts cannot land at their addresses.");
        }

        var clock = Stopwatch.StartNew();
        _transactions = 0;

        // Deployer nonces 0 to 3: the tokens.
        var usdc = await DeployAsync(Deployer, "USDCTestToken", [], cancellationToken).ConfigureAwait(false);
        var weth = await DeployAsync(Deployer, "WETHTestToken", [], cancellationToken).ConfigureAwait(false);
        var dvx = await DeployAsync(Deployer, "DVXTestToken", [], cancellationToken).ConfigureAwait(false);
        var sdvx = await DeployAsync(Deployer, "SDVXTestToken", [], cancellationToken).ConfigureAwait(false);

        // The logic contracts and the pools, from the second account. 1 USDC buys 4 sDVX; 1 WETH costs 3,000 USDC.
        var itemsLogic = await DeployAsync(LogicDeployer, "ItemsContract", [], cancellationToken).ConfigureAwait(false);
        var pricesLogic = await DeployAsync(LogicDeployer, "PriceProvider", [], cancellationToken).ConfigureAwait(false);
        var tournamentsLogic = await DeployAsync(LogicDeployer, "DovraTournaments", [], cancellationToken).ConfigureAwait(false);
        var activatorLogic = await DeployAsync(LogicDeployer, "PowerUpActivator", [], cancellationToken).ConfigureAwait(false);
        var sdvxPool = await DeployAsync(LogicDeployer, "FixedReservePool", [sdvx, DevnetFunding.Whole(1_000_000, 18), usdc, DevnetFunding.Whole(250_000, 6)], cancellationToken).ConfigureAwait(false);
        var wethPool = await DeployAsync(LogicDeployer, "FixedReservePool", [weth, DevnetFunding.Whole(1_000, 18), usdc, DevnetFunding.Whole(3_000_000, 6)], cancellationToken).ConfigureAwait(false);

        // Deployer nonces 4 to 7: the proxies, each initialised in its constructor (the deployer gets the roles).
        var items = await DeployProxyAsync(itemsLogic, "ItemsContract", [itemsUri], cancellationToken).ConfigureAwait(false);
        var prices = await DeployProxyAsync(pricesLogic, "PriceProvider", [sdvxPool, wethPool, Deployer], cancellationToken).ConfigureAwait(false);
        var tournaments = await DeployProxyAsync(tournamentsLogic, "DovraTournaments", [prices], cancellationToken).ConfigureAwait(false);
        var activator = await DeployProxyAsync(activatorLogic, "PowerUpActivator", [items], cancellationToken).ConfigureAwait(false);

        // Wiring.
        await CallAsync(prices, "PriceProvider", "setToken", [UsdcToken, usdc], cancellationToken).ConfigureAwait(false);
        await CallAsync(prices, "PriceProvider", "setToken", [DvxToken, dvx], cancellationToken).ConfigureAwait(false);
        await CallAsync(prices, "PriceProvider", "setToken", [SDvxToken, sdvx], cancellationToken).ConfigureAwait(false);
        await CallAsync(prices, "PriceProvider", "setToken", [EthToken, weth], cancellationToken).ConfigureAwait(false);
        await CallAsync(tournaments, "DovraTournaments", "setTokens", [dvx, sdvx, usdc], cancellationToken).ConfigureAwait(false);
        await CallAsync(items, "ItemsContract", "grantRole", [Role("BURNER"), activator], cancellationToken).ConfigureAwait(false);
        await CallAsync(items, "ItemsContract", "grantRole", [Role("MINTER"), activator], cancellationToken).ConfigureAwait(false);

        // Power-ups: shields and the slingshot are used up; the memory card is held for a day and then given back;
        // the potions switch a quest.
        foreach (var powerUp in new[] { Items.WoodenShield, Items.FeebleStickShield, Items.GuardiansShield, Items.Slingshot })
        {
            await CallAsync(activator, "PowerUpActivator", "switchPowerUp", [(byte)powerUp, true, BigInteger.Zero, Consumed], cancellationToken).ConfigureAwait(false);
        }

        await CallAsync(activator, "PowerUpActivator", "switchPowerUp", [(byte)Items.MemoryCard, true, new BigInteger(86_400), Locked], cancellationToken).ConfigureAwait(false);
        foreach (var potion in new[] { Items.Potion, Items.MagicPotion })
        {
            await CallAsync(activator, "PowerUpActivator", "switchPowerUp", [(byte)potion, true, BigInteger.Zero, QuestSwitcher], cancellationToken).ConfigureAwait(false);
        }

        _log($"deployed and wired the contracts: {_transactions} transactions in {clock.ElapsedMilliseconds} ms");
        return true;
    }

    /// <summary>Gives <paramref name="account"/> what <paramref name="funding"/> names, from the deployer's stock.</summary>
    public async Task FundAsync(string account, DevnetFunding funding, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(account);
        ArgumentNullException.ThrowIfNull(funding);
        if (funding.Wei > 0)
        {
            await SendAsync(new TransactionInput { From = Deployer, To = account, Value = new HexBigInteger(funding.Wei) }, cancellationToken).ConfigureAwait(false);
        }

        foreach (var (token, amount) in new[]
        {
            (_chain.DvxTokenContractAddress, funding.Dvx),
            (_chain.SDvxTokenContractAddress, funding.SDvx),
            (_chain.UsdcContractAddress, funding.Usdc),
            (_chain.EthContractAddress, funding.Weth),
        })
        {
            if (amount > 0)
            {
                await CallAsync(token, "DVXTestToken", "transfer", [account, amount], cancellationToken).ConfigureAwait(false);
            }
        }

        foreach (var (item, count) in funding.Items.OrderBy(p => p.Key))
        {
            if (count > 0)
            {
                await CallAsync(_chain.ItemsContractAddress, "ItemsContract", "reserveItems", [new BigInteger((byte)item), new BigInteger(count), account], cancellationToken).ConfigureAwait(false);
            }
        }
    }

    private static byte[] Role(string name) => Sha3Keccack.Current.CalculateHash(System.Text.Encoding.UTF8.GetBytes(name));

    private static string ToChecksum(string address) => new AddressUtil().ConvertToChecksumAddress(address);

    private async Task<string> DeployAsync(string from, string contract, object[] arguments, CancellationToken cancellationToken)
    {
        var artifact = ContractArtifact.Load(contract);
        var data = _web3.Eth.DeployContract.GetData(artifact.Bytecode, artifact.Abi, arguments);
        var receipt = await SendAsync(new TransactionInput { From = from, Data = data }, cancellationToken).ConfigureAwait(false);
        return receipt.ContractAddress;
    }

    private Task<string> DeployProxyAsync(string logic, string contract, object[] initializeArguments, CancellationToken cancellationToken)
    {
        var initialize = _web3.Eth.GetContract(ContractArtifact.Load(contract).Abi, logic).GetFunction("initialize").GetData(initializeArguments);
        return DeployAsync(Deployer, "DovraProxy", [logic, LogicDeployer, initialize.HexToByteArray()], cancellationToken);
    }

    private async Task CallAsync(string to, string contract, string function, object[] arguments, CancellationToken cancellationToken)
    {
        var data = _web3.Eth.GetContract(ContractArtifact.Load(contract).Abi, to).GetFunction(function).GetData(arguments);
        await SendAsync(new TransactionInput { From = Deployer, To = to, Data = data }, cancellationToken).ConfigureAwait(false);
    }

    private async Task<TransactionReceipt> SendAsync(TransactionInput input, CancellationToken cancellationToken)
    {
        // Without a gas limit the client would put its small default on a contract creation, which the node then
        // drops as below the intrinsic gas; the node's own estimate with a margin fits every step.
        var estimate = await _web3.Eth.Transactions.EstimateGas.SendRequestAsync(
            new CallInput { From = input.From, To = input.To, Data = input.Data, Value = input.Value }).ConfigureAwait(false);
        input.Gas = new HexBigInteger(estimate.Value * 6 / 5);
        var receipt = await _web3.TransactionManager.SendTransactionAndWaitForReceiptAsync(input, cancellationToken).ConfigureAwait(false);
        _transactions++;
        if (receipt.Status?.Value != 1)
        {
            throw new InvalidOperationException($"The local chain refused a deployment step (transaction {receipt.TransactionHash}, status {receipt.Status?.Value}).");
        }

        return receipt;
    }
}
