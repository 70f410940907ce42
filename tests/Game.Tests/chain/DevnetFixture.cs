using Game.Chain.Devnet;
using Game.Settings;

namespace Game.Tests.Chain;

/// <summary>
/// One local chain for the chain tests: anvil on a free port with the contracts deployed at the settings'
/// addresses and the demo account funded. Tests that send transactions each use their own development account.
/// </summary>
public sealed class DevnetFixture : IAsyncLifetime
{
    private LocalDevnet? _devnet;

    public GameSettings Settings { get; } = GameSettings.Load([], null);

    public LocalDevnet Devnet => _devnet ?? throw new InvalidOperationException("The local chain is not started.");

    public string RpcUrl => Devnet.RpcUrl;

    public ChainSettings Chain => Settings.Chain with { RpcUrl = RpcUrl };

    public async Task InitializeAsync()
    {
        var anvil = AnvilLocator.Find()
            ?? throw new InvalidOperationException("anvil was not found; install it with: bash contracts/install-tools.sh");
        var funded = new List<(string, DevnetFunding)> { (Settings.Demo.Address, DevnetFunding.Demo) };
        funded.AddRange(DevKeys.All.Select(k => (new Nethereum.Signer.EthECKey(k).GetPublicAddress(), DevnetFunding.Demo with { Wei = 0 })));
        _devnet = await LocalDevnet.StartAsync(anvil, 0, Settings.Chain, "http://127.0.0.1/items/{id}.json", funded);
    }

    public async Task DisposeAsync()
    {
        if (_devnet is not null)
        {
            await _devnet.DisposeAsync();
        }
    }
}
