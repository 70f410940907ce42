/*
 * Covers the three ways EmbeddedChain.Start can settle: using a chain that already answers, going
 * offline when there is neither chain nor anvil, and starting its own anvil process. Each test
 * builds a client app, starts the check, then steps the app until ChainStatus leaves Checking. App
 * calls that need the current app run inside app.Enter(), while waiting and awaiting happen
 * outside it.
 */
using System.Net.Sockets;
using Contracts;
using Engine;
using Engine.Hosting;
using Engine.Timing;
using Game.Chain;
using Game.Chain.Devnet;
using Game.Client;
using Game.Server;
using Game.Settings;
using Utils;

namespace Game.Tests.Chain;

[Collection(DevnetCollection.Name)]
public sealed class EmbeddedChainTests(DevnetFixture fixture)
{
    // The client is stepped inside its scope only, so the test's own awaits never wait on the client's frames.
    [Fact]
    public void AChainThatAnswersWithTheContractsIsUsedAsItIs()
    {
        using var app = NewApp(fixture.Chain);
        // The finder throws if called, so the test also shows that a chain which answers is used
        // before anvil is looked for.
        var status = Start(app, () => throw new InvalidOperationException("no anvil should be started"));
        StepUntil(app, () => status.State != ChainState.Checking);
        Assert.Equal(ChainState.Online, status.State);
        Assert.False(status.IsEmbedded);
        Assert.Equal(fixture.RpcUrl, status.RpcUrl);
        Assert.Same(status, app.Services.Get<ChainStatus>());
    }

    [Fact]
    public void WithoutAChainOrAnvilTheChainIsOfflineAndSaysHowToStartOne()
    {
        using var app = NewApp(fixture.Chain with { RpcUrl = ClosedPortUrl() });
        var status = Start(app, () => null);
        StepUntil(app, () => status.State != ChainState.Checking);
        Assert.Equal(ChainState.Offline, status.State);
        Assert.False(status.IsEmbedded);
        Assert.Equal(EmbeddedChain.OfflineMessage, status.TakeOfflineNotice());
        // Taking the notice clears it, so the second call returns null and the player is told
        // once.
        Assert.Null(status.TakeOfflineNotice());
    }

    [Fact]
    public async Task WithAnvilTheGameStartsItsOwnChainAndStopsItWhenItQuits()
    {
        // No using declaration here: the app has to be disposed inside its own scope, and before
        // the check that its chain has stopped.
        var app = NewApp(fixture.Chain with { RpcUrl = ClosedPortUrl() });
        string url;
        try
        {
            var status = Start(app, AnvilLocator.Find);
            StepUntil(app, () => status.State != ChainState.Checking);
            Assert.Equal(ChainState.Online, status.State);
            Assert.True(status.IsEmbedded);
            url = status.RpcUrl;
            // A different URL proves the game did not fall back to the fixture's chain, which is
            // running at the same time.
            Assert.NotEqual(fixture.RpcUrl, url);
            Assert.Equal("0x89", (await RawRpc.CallAsync(url, "eth_chainId")).GetString());

            // The demo account is funded there as on the devnet.
            var settings = app.Services.Get<GameSettings>();
            var balances = await new ContractManager(settings.Chain, new ContractManagerContext
            {
                RpcUrl = () => status.RpcUrl,
                WalletAddress = () => settings.Demo.Address,
                Wallet = () => null,
                Analytics = new MemoryAnalyticsClient(),
                Log = new Engine.Logging.Log(),
            }).GetItemsBalance();
            Assert.Equal(DevnetFunding.Demo.Items[Items.MagicPotion], (int)balances[Items.MagicPotion]);
        }
        finally
        {
            // Disposal sits in the finally block so a failed assertion above does not leave the
            // anvil process running.
            using (app.Enter())
            {
                app.Dispose();
            }
        }

        // The process may need a moment to exit, so the port is polled for up to ten seconds
        // instead of being checked once.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (await AnswersAsync(url))
        {
            Assert.True(DateTime.UtcNow < deadline, "the game's chain still answers after the game quit");
            await Task.Delay(50);
        }
    }

    private App NewApp(ChainSettings chain)
    {
        var app = new App(new AppOptions { Seed = 7, Clock = new ManualClock(0.1) });
        GameClient.Build(app, new GameClientParts { Settings = fixture.Settings with { Chain = chain } });
        return app;
    }

    private static ChainStatus Start(App app, Func<string?> findAnvil)
    {
        using (app.Enter())
        {
            return EmbeddedChain.Start(app, findAnvil);
        }
    }

    /// <summary>
    /// Fails after thirty seconds instead of hanging. The sleep gives background work time to
    /// finish, and stays outside the scope so that only the step itself runs as the current app.
    /// </summary>
    private static void StepUntil(App app, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the chain status did not settle");
            Thread.Sleep(20);
            using (app.Enter())
            {
                app.Step();
            }
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Once the listener stops, nothing is bound there, so
    /// a connection is refused quickly.
    /// </summary>
    private static string ClosedPortUrl()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>
    /// Only a failed HTTP request counts as no answer; a JSON-RPC error reply surfaces as
    /// InvalidOperationException and fails the test.
    /// </summary>
    private static async Task<bool> AnswersAsync(string url)
    {
        try
        {
            await RawRpc.CallAsync(url, "eth_chainId");
            return true;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }
}
