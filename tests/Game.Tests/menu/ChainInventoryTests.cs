using System.Numerics;
using Contracts;
using Game.Chain;
using Game.Chain.Devnet;
using Game.Menu;
using Game.Menu.Pages;
using Game.Server;
using Game.Settings;
using Game.Tests.Chain;
using UI;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

/// <summary>
/// The inventory page and the quest switch over a real local chain, through the registration the game's start-up
/// makes (the contract manager as the menu's chain answers, the demo account's wallet on the local chain). The chain
/// is this test's own, funded for an account of its own, so burning items disturbs no other test.
/// </summary>
public sealed class ChainInventoryTests : IAsyncLifetime
{
    private const string Player = "0x00000000000000000000000000000000d0e5a1e5";
    private LocalDevnet? _devnet;

    public async Task InitializeAsync()
    {
        var anvil = AnvilLocator.Find()
            ?? throw new InvalidOperationException("anvil was not found; install it with: bash contracts/install-tools.sh");
        _devnet = await LocalDevnet.StartAsync(anvil, 0, GameSettings.Load([], null).Chain, "http://127.0.0.1/items/{id}.json", [(Player, DevnetFunding.Demo)]);
    }

    public async Task DisposeAsync()
    {
        if (_devnet is not null)
        {
            await _devnet.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_demo_player_on_the_local_chain_sees_real_balances_and_use_burns_the_item_on_chain()
    {
        var devnet = _devnet!;
        var chain = GameSettings.Load([], null).Chain with { RpcUrl = devnet.RpcUrl };
        var http = new FixtureHttp().On("/v1/users/earned-tokens", GameData.Envelope(new EarnedTokensResponse { RewardsEarned = 1m }))
            .On("/v1/goggles", GameData.Envelope(Array.Empty<Goggles>()))
            .On("/v1/power-up", GameData.Envelope(Array.Empty<ActivePowerUpsResponse>()));
        var parts = GameData.Over(http) with
        {
            Settings = new GameSettings
            {
                Site = new SiteSettings { BaseUrl = "http://site.test/", BirdPageUrl = "http://site.test/nest/bird/" },
                Chain = chain,
                Demo = new DemoAccountSettings { Address = Player },
            },
            ChainMenus = true,
        };
        using var rig = new MenuRig(parts: parts, services: app =>
        {
            GameData.SignIn(app);
            app.Services.Get<UserManager>().AccountNumber = Player;
            app.Services.Get<ChainStatus>().Set(ChainState.Online, devnet.RpcUrl, embedded: true, string.Empty);
        });
        Assert.True(rig.RunUntilAnswered(() => rig.App.Services.TryGet<DevnetWallet>(out var w) && w.IsConnected));

        // The sign-in side's wallet client may be registered before or after the demo wallet connects; without a
        // session of its own it never signs for the demo player.
        using (rig.App.Enter())
        {
            rig.App.Services.Set<IWalletClient>(new DevAccountWallet(DevKeys.Account3, devnet.RpcUrl, connected: false));
        }

        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Inventory);
        }

        var page = rig.Parts.Inventory;
        Assert.True(rig.RunUntilAnswered(() => page.Content!.ActiveSelf && page.PowerUpItems!.Count > 0 && page.DVXView!.RewardsText!.Content == "500"));
        Assert.Equal("250", page.SDVXView!.RewardsText!.Content);
        Assert.Equal(TokenAmount.Format(DevnetFunding.Demo.Usdc, TokenAmount.UsdcDecimals), page.USDCView!.RewardsText!.Content);

        var shields = DevnetFunding.Demo.Items[Items.WoodenShield];
        var rows = page.PowerUpItems!.GetComponentsInChildren<InventoryItemView>().ToDictionary(v => v.NameText!.Content);
        Assert.Equal($"X {shields}", rows["Sturdy Wood Shield"].AmountText!.Content);
        Assert.Equal(InventoryItemView.UseText, rows["Sturdy Wood Shield"].ButtonText!.Content);
        using (rig.App.Enter())
        {
            rows["Sturdy Wood Shield"].Button!.Click();
        }

        // The activation is mined through the demo wallet: the chain holds one shield fewer.
        var contracts = new ChainMenuContracts(new ContractManager(chain, new ContractManagerContext
        {
            RpcUrl = () => devnet.RpcUrl,
            WalletAddress = () => Player,
            Wallet = () => null,
            Analytics = new MemoryAnalyticsClient(),
            Log = new Engine.Logging.Log(),
        }));
        Task<IReadOnlyDictionary<Items, BigInteger>>? probe = null;
        Assert.True(rig.RunUntilAnswered(() =>
        {
            if (probe is { IsCompleted: true } && probe.Result[Items.WoodenShield] == shields - 1)
            {
                return true;
            }

            if (probe is null or { IsCompleted: true })
            {
                probe = Task.Run(contracts.GetItemsBalance);
            }

            return false;
        }));
        Assert.False(rows["Sturdy Wood Shield"].Button!.GameObject.ActiveSelf);

        // The potion switch goes through the same wallet and spends one potion.
        var potions = (await contracts.GetItemsBalance())[Items.Potion];
        Task<bool> switched;
        using (rig.App.Enter())
        {
            switched = rig.App.Services.Get<IMenuContracts>().ActivateQuestSwitcher(Items.Potion, 1, 7, 2);
        }

        Assert.True(rig.RunUntilAnswered(() => switched.IsCompleted));
        Assert.True(await switched);
        Assert.Equal(potions - 1, (await contracts.GetItemsBalance())[Items.Potion]);
        Assert.Empty(rig.Errors);

        // Anyone else signed in signs with their own wallet client, never with the demo account's.
        using (rig.App.Enter())
        {
            Assert.IsType<DevnetWallet>(ContractManager.SigningWallet(rig.App));
            rig.App.Services.Get<UserManager>().AccountNumber = "0x00000000000000000000000000000000000000b2";
            Assert.IsType<DevAccountWallet>(ContractManager.SigningWallet(rig.App));
        }
    }
}
