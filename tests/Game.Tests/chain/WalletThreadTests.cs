/*
 * Starts a power-up activation on the dev chain from inside the app, then steps the app's frames
 * on the test thread until the activation finishes. The wallet records the thread of its requests,
 * which lets the test check that the request came in on the thread that runs the frames.
 */
using Contracts;
using Engine;
using Engine.Hosting;
using Engine.Timing;
using Game.Chain;
using Game.Server;
using Utils;

namespace Game.Tests.Chain;

[Collection(DevnetCollection.Name)]
public sealed class WalletThreadTests(DevnetFixture fixture)
{
    [Fact]
    public async Task TheWalletIsAskedOnTheClientsMainThread()
    {
        using var app = new App(new AppOptions { Seed = 7, Clock = new ManualClock(0.1) });
        var wallet = new DevAccountWallet(DevKeys.Account4, fixture.RpcUrl);
        var manager = new ContractManager(fixture.Chain, new ContractManagerContext
        {
            RpcUrl = () => fixture.RpcUrl,
            WalletAddress = () => wallet.Address,
            Wallet = () => wallet,
            ConnectToWallet = () => wallet.ConnectAsync(),
            Analytics = new MemoryAnalyticsClient(),
            Log = new Engine.Logging.Log(),
            ReceiptPollInterval = TimeSpan.FromMilliseconds(20),
        });

        Task<bool> activation;
        using (app.Enter())
        {
            activation = manager.ActivatePowerUp(Items.FeebleStickShield);
        }

        // The library estimates and sends from pool threads; the client's frames carry the wallet request back.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Nothing else steps the app, so a request waiting for a frame is served only inside this
        // loop.
        while (!activation.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the activation did not finish");
            Thread.Sleep(10);
            using (app.Enter())
            {
                app.Step();
            }
        }

        // No await comes before this line, so the current thread is still the one that stepped the
        // frames. The one-element list also requires that the wallet was asked exactly once.
        Assert.Equal([Environment.CurrentManagedThreadId], wallet.RequestThreads);
        Assert.True(await activation);
    }
}
