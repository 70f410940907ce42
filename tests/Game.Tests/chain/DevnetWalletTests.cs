/*
 * Runs a power-up activation end to end on the local chain for an account whose private key nobody
 * has. DevnetDeployer funds the account, ContractManager builds the operation, and DevnetWallet
 * sends it without a signature from the player. The manager reaches the wallet, address and node
 * only through the delegates in its context.
 */
using System.Numerics;
using Contracts;
using Engine.Logging;
using Game.Chain;
using Game.Chain.Devnet;
using Game.Server;
using Nethereum.RPC.Eth.DTOs;
using Utils;

namespace Game.Tests.Chain;

[Collection(DevnetCollection.Name)]
public sealed class DevnetWalletTests(DevnetFixture fixture)
{
    [Fact]
    public async Task AKeylessAccountActivatesAShieldThroughTheContractOperations()
    {
        // Like the demo account: funded on the chain, its key held by nobody.
        var player = "0x00000000000000000000000000000000000d0e70";
        await new DevnetDeployer(fixture.RpcUrl, fixture.Chain).FundAsync(player, DevnetFunding.Demo);
        var wallet = new DevnetWallet(fixture.RpcUrl, player);
        var manager = new ContractManager(fixture.Chain, new ContractManagerContext
        {
            RpcUrl = () => fixture.RpcUrl,
            WalletAddress = () => player,
            Wallet = () => wallet,
            ConnectToWallet = () => wallet.ConnectAsync(),
            Analytics = new MemoryAnalyticsClient(),
            Log = new Log(),
            ReceiptPollInterval = TimeSpan.FromMilliseconds(20),
        });

        // The wallet starts disconnected and the test never connects it directly; activation has
        // to do so through the ConnectToWallet delegate.
        Assert.False(wallet.IsConnected);
        Assert.True(await manager.ActivatePowerUp(Items.GuardiansShield));
        Assert.True(wallet.IsConnected);
        // One shield is spent, so the balance is the funded amount less one. This account must
        // stay unused by other tests, since they share the chain.
        Assert.Equal(new BigInteger(DevnetFunding.Demo.Items[Items.GuardiansShield] - 1), (await manager.GetItemsBalance())[Items.GuardiansShield]);

        // It acts only for its own account, and only on a chain on this machine.
        await Assert.ThrowsAsync<InvalidOperationException>(() => wallet.SendTransactionAsync(new TransactionInput { From = DevnetDeployer.Deployer, To = player }));
        Assert.Throws<ArgumentException>(() => new DevnetWallet("https://polygon-rpc.invalid/", player));
        await wallet.CloseAsync();
        Assert.Empty(wallet.Accounts);
    }
}
