/*
 * Checks how OwnTransactionManager completes a transaction before handing it on. Sender wires the
 * manager to a WalletRpcClient, which passes the request to a DevAccountWallet, and the tests then
 * read what the wallet recorded. One test lets the transfer reach the chain; the others stop at
 * the wallet or earlier.
 */
using System.Numerics;
using Contracts;
using Game.Chain;
using Nethereum.Hex.HexTypes;
using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;

namespace Game.Tests.Chain;

[Collection(DevnetCollection.Name)]
public sealed class OwnTransactionManagerTests(DevnetFixture fixture)
{
    /// <summary>
    /// With a cap of 100, a tip of 1 is raised to 100, an equal tip stays, and a tip of 120 is
    /// kept, not lowered to the cap.
    /// </summary>
    public static TheoryData<long, long, long, long> Fees => new()
    {
        // tip, cap (gwei) as given; tip, cap as sent.
        { 1, 100, 100, 100 },
        { 100, 100, 100, 100 },
        { 120, 100, 120, 100 },
    };

    [Theory]
    [MemberData(nameof(Fees))]
    public async Task TheWholeFeeCapIsOfferedAsTip(long tip, long cap, long sentTip, long sentCap)
    {
        // The wallet only records: a tip above the cap is sent unchanged, and the node would turn it down.
        var (manager, wallet) = Sender(DevKeys.Account9);
        // The wallet records the request before it refuses, so the fees can be inspected although
        // the send throws and nothing is broadcast.
        wallet.RejectRequests = true;
        await Assert.ThrowsAsync<InvalidOperationException>(() => manager.SendTransactionAsync(Transfer(wallet, DevAccountWallet.Gwei(tip), DevAccountWallet.Gwei(cap))));
        var sent = Assert.Single(wallet.Requests);
        Assert.Equal(DevAccountWallet.Gwei(sentTip).Value, sent.MaxPriorityFeePerGas.Value);
        Assert.Equal(DevAccountWallet.Gwei(sentCap).Value, sent.MaxFeePerGas.Value);
    }

    [Fact]
    public async Task MissingGasAndFeesAreFilledFromDefaultsAndTheChain()
    {
        var (manager, wallet) = Sender(DevKeys.Account9);
        Assert.Equal(new BigInteger(100000), manager.DefaultGas);
        var hash = await manager.SendTransactionAsync(Transfer(wallet, null, null));
        var receipt = await RawRpc.CallAsync(fixture.RpcUrl, "eth_getTransactionReceipt", hash);
        // Status 0x1 means the transaction was mined and succeeded, so the filled-in gas and fees
        // were acceptable to the node.
        Assert.Equal("0x1", receipt.GetProperty("status").GetString());
        var sent = Assert.Single(wallet.Requests);
        Assert.Equal(new BigInteger(100000), sent.Gas.Value);
        Assert.NotNull(sent.MaxFeePerGas);
        Assert.True(sent.MaxFeePerGas.Value > 0);
        // The cap comes from the chain and has no fixed value, so the test checks only that it is
        // positive and that the tip equals it.
        Assert.Equal(sent.MaxFeePerGas.Value, sent.MaxPriorityFeePerGas.Value);
    }

    [Fact]
    public async Task ItNeverSignsAndRefusesBadInput()
    {
        var (manager, wallet) = Sender(DevKeys.Account9);
        var sign = await Assert.ThrowsAsync<InvalidOperationException>(() => manager.SignTransactionAsync(Transfer(wallet, null, null)));
        Assert.Equal("Default transaction manager cannot sign offline transactions", sign.Message);
        var missing = await Assert.ThrowsAsync<ArgumentNullException>(() => manager.SendTransactionAsync(null!));
        Assert.Equal("transactionInput", missing.ParamName);
        // The client is removed last because the earlier assertions use the same manager.
        manager.Client = null;
        var noClient = await Assert.ThrowsAsync<NullReferenceException>(() => manager.SendTransactionAsync(Transfer(wallet, null, null)));
        Assert.Equal("Client not configured", noClient.Message);
        // Every refusal above happened before the wallet was asked for anything.
        Assert.Empty(wallet.Requests);
    }

    /// <summary>
    /// Sends 1 wei from the account to itself. Gas is left unset so the manager has to supply it,
    /// and a null tip or cap leaves that fee to the manager as well.
    /// </summary>
    private static TransactionInput Transfer(DevAccountWallet wallet, HexBigInteger? tip, HexBigInteger? cap) => new()
    {
        From = wallet.Address,
        To = wallet.Address,
        Value = new HexBigInteger(1),
        MaxPriorityFeePerGas = tip,
        MaxFeePerGas = cap,
    };

    /// <summary>
    /// Returns the wallet along with the manager so a test can set its refusal flag and read its
    /// requests. Each call makes a new wallet with an empty record.
    /// </summary>
    private (OwnTransactionManager Manager, DevAccountWallet Wallet) Sender(string key)
    {
        var wallet = new DevAccountWallet(key, fixture.RpcUrl);
        return (new OwnTransactionManager(new WalletRpcClient(wallet, new RpcClient(new Uri(fixture.RpcUrl)))), wallet);
    }
}
