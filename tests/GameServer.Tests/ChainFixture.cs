using Contracts;
using Engine.Logging;
using Game.Chain;
using Game.Chain.Devnet;
using Game.Server;
using Game.Settings;
using Nethereum.Signer;
using Nethereum.Web3;

namespace GameServer.Tests;

/// <summary>One local chain for the chain-follower tests: anvil on a free port with the game's contracts deployed.</summary>
public sealed class ChainFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until the start has succeeded, and still null after a failed one, which DisposeAsync
    /// allows for.
    /// </summary>
    private LocalDevnet? _devnet;

    public GameSettings Settings { get; } = GameSettings.Load([], null);

    public string RpcUrl => (_devnet ?? throw new InvalidOperationException("The local chain is not started.")).RpcUrl;

    /// <summary>
    /// Built on each read, because the address is known only once the chain runs; the other
    /// settings stay as loaded.
    /// </summary>
    public ChainSettings Chain => Settings.Chain with { RpcUrl = RpcUrl };

    public async Task InitializeAsync()
    {
        // Without anvil the fixture fails, and the tests that need it fail with it instead of
        // being skipped.
        var anvil = AnvilLocator.Find()
            ?? throw new InvalidOperationException("anvil was not found; install it with: bash contracts/install-tools.sh");
        _devnet = await LocalDevnet.StartAsync(anvil, 0, Settings.Chain, "http://127.0.0.1/items/{id}.json", [(Settings.Demo.Address, DevnetFunding.Demo)]);
    }

    public async Task DisposeAsync()
    {
        if (_devnet is not null)
        {
            await _devnet.DisposeAsync();
        }
    }

    /// <summary>The follower options of a server that follows this chain.</summary>
    public Chain.ChainFollowerOptions Follow(int? confirmations = null) => new()
    {
        RpcUrl = RpcUrl,
        PowerUpActivatorAddress = Settings.Chain.PowerUpActivatorContractAddress,
        Confirmations = confirmations,
        PollInterval = TimeSpan.FromMilliseconds(50),
    };

    /// <summary>A fresh wallet holding the demo account's stock, and the game's contract operations acting for it.</summary>
    public async Task<(string Address, EthECKey Key, ContractManager Manager)> NewWalletAsync()
    {
        var key = EthECKey.GenerateKey();
        var address = key.GetPublicAddress();
        await new DevnetDeployer(RpcUrl, Chain).FundAsync(address, DevnetFunding.Demo);
        return (address, key, ManagerFor(address));
    }

    /// <summary>A fresh funded wallet signed in to <paramref name="server"/>: its address, session token and contract operations.</summary>
    internal async Task<(string Address, string Signature, ContractManager Manager)> NewPlayerAsync(TestServer server)
    {
        var (address, key, manager) = await NewWalletAsync();
        return (address, (await server.SignIn(key)).Token, manager);
    }

    public ContractManager ManagerFor(string address)
    {
        // One wallet object serves both callbacks, so ConnectToWallet connects the same wallet
        // that Wallet returns.
        var wallet = new DevnetWallet(RpcUrl, address);
        return new ContractManager(Chain, new ContractManagerContext
        {
            RpcUrl = () => RpcUrl,
            WalletAddress = () => address,
            Wallet = () => wallet,
            ConnectToWallet = () => wallet.ConnectAsync(),
            Analytics = new MemoryAnalyticsClient(),
            Log = new Log(),
            ReceiptPollInterval = TimeSpan.FromMilliseconds(20),
            WriteTimeout = TimeSpan.FromSeconds(30),
        });
    }

    /// <summary>The chain's head now.</summary>
    public async Task<long> HeadAsync() => (long)(await new Web3(RpcUrl).Eth.Blocks.GetBlockNumber.SendRequestAsync()).Value;

    /// <summary>Mines empty blocks.</summary>
    public async Task MineAsync(int blocks)
    {
        var web3 = new Web3(RpcUrl);
        for (var i = 0; i < blocks; i++)
        {
            // Each call adds one block, so the head rises by the number asked for.
            await web3.Client.SendRequestAsync<string>("evm_mine");
        }
    }
}
