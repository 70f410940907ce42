/*
 * Runs ContractManager against a local development chain and checks both its answers and what
 * really happened on the chain. Manager and Context build the object under test around a fixture
 * address, an optional development wallet and a connect callback; the wallet records each request
 * it is asked to sign. Reads work without a wallet, whereas writes need one that is connected or
 * can be connected. Results are confirmed through separate Web3 or raw RPC calls, and through the
 * log and analytics that the tests collect.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Contracts;
using Engine.Logging;
using Game.Chain;
using Game.Chain.Devnet;
using Game.Server;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3;
using Nethereum.Web3.Accounts;
using Utils;
using Activator = Contracts.PowerUpActivator;

namespace Game.Tests.Chain;

/// <summary>
/// The chain belongs to the fixture, so what one test writes can be seen by later ones. The tests
/// that compare item balances after a write use Account7 and Account8, which no other test in this
/// class touches.
/// </summary>
[Collection(DevnetCollection.Name)]
public sealed class ContractManagerTests(DevnetFixture fixture)
{
    /// <summary>
    /// Messages are queued from the log's event, which may be raised on another thread during an
    /// awaited call, hence the concurrent queue. xUnit creates a new instance for each test, so the
    /// log and the analytics start empty.
    /// </summary>
    private readonly ConcurrentQueue<(string Message, LogLevel Level)> _log = new();
    private readonly MemoryAnalyticsClient _analytics = new();

    /// <summary>
    /// A null wallet is enough, since these are reads. The demo account has approved nothing and so
    /// shows zero allowances.
    /// </summary>
    [Fact]
    public async Task DemoAccountBalancesAndAllowancesAreRead()
    {
        var manager = Manager(fixture.Settings.Demo.Address, wallet: null);
        Assert.Equal(DevnetFunding.Demo.Dvx, await manager.GetDVXBalance());
        Assert.Equal(DevnetFunding.Demo.SDvx, await manager.GetSDVXBalance());
        Assert.Equal(DevnetFunding.Demo.Usdc, await manager.GetUsdcBalance());
        Assert.Equal(DevnetFunding.Demo.Weth, await manager.GetETHBalance());
        Assert.Equal(BigInteger.Zero, await manager.GetDVXAllowance());
        Assert.Equal(BigInteger.Zero, await manager.GetUSDCAllowance());

        // The allowance reads ask about the price provider as spender.
        var owner = new Web3(new Account(DevKeys.Account9, 137), fixture.RpcUrl);
        // Four different amounts make a mix-up between tokens visible. The approvals are signed
        // directly by Account9 and not through the manager, so its allowance reads are checked
        // against independent writes.
        foreach (var (token, amount) in new[] { (fixture.Chain.DvxTokenContractAddress, 11), (fixture.Chain.SDvxTokenContractAddress, 22), (fixture.Chain.UsdcContractAddress, 33), (fixture.Chain.EthContractAddress, 44) })
        {
            var approve = new ApproveFunction { Spender = fixture.Chain.PriceProviderContractAddress, Amount = amount };
            Assert.Equal(BigInteger.One, (await owner.Eth.GetContractHandler(token).SendRequestAndWaitForReceiptAsync(approve)).Status.Value);
        }

        var reader = Manager(owner.TransactionManager.Account.Address, wallet: null);
        Assert.Equal(new BigInteger(11), await reader.GetDVXAllowance());
        Assert.Equal(new BigInteger(22), await reader.GetSDVXAllowance());
        Assert.Equal(new BigInteger(33), await reader.GetUSDCAllowance());
        Assert.Equal(new BigInteger(44), await reader.GetETHAllowance());
    }

    /// <summary>
    /// The keys must equal the whole Items enum, and each amount is compared by item, so a shift in
    /// position would show as a wrong balance.
    /// </summary>
    [Fact]
    public async Task ItemsBalanceHasAllThirteenKindsKeyedByPosition()
    {
        var balances = await Manager(fixture.Settings.Demo.Address, wallet: null).GetItemsBalance();
        Assert.Equal(Enum.GetValues<Items>(), balances.Keys.Order());
        foreach (var item in Enum.GetValues<Items>())
        {
            Assert.Equal(new BigInteger(DevnetFunding.Demo.Items[item]), balances[item]);
        }

        // An account that owns nothing maps every kind to 0.
        var empty = await Manager("0x000000000000000000000000000000000000dEaD", wallet: null).GetItemsBalance();
        Assert.Equal(13, empty.Count);
        Assert.All(empty.Values, v => Assert.Equal(BigInteger.Zero, v));
    }

    /// <summary>
    /// The fraction is cut off, not rounded, so 12.75 becomes 12 smallest units of USDC before it
    /// is converted by the pool reserves.
    /// </summary>
    [Fact]
    public async Task TournamentPriceOfTwelveSeventyFiveAsksForTwelve()
    {
        var prices = await Manager(fixture.Settings.Demo.Address, wallet: null).GetTournamentPrice(12.75m);
        Assert.NotNull(prices);
        Assert.Equal(new BigInteger(12), prices.USDC);

        // The pools: 1,000,000 sDVX for 250,000 USDC, 1,000 WETH for 3,000,000 USDC (smallest units).
        Assert.Equal(new BigInteger(12) * DevnetFunding.Whole(1_000_000, 18) / DevnetFunding.Whole(250_000, 6), prices.SDVX);
        // With these reserves 12 units come to 4,000,000,000 units of WETH. Multiplying before
        // dividing keeps the integer result exact, because the division cuts off any remainder.
        Assert.Equal(new BigInteger(12) * DevnetFunding.Whole(1_000, 18) / DevnetFunding.Whole(3_000_000, 6), prices.ETH);
    }

    /// <summary>
    /// The manager's true is not taken on trust: the recorded request shows the token and the
    /// sender, and a separate query reads the allowance that the tournament contract received.
    /// </summary>
    [Fact]
    public async Task ApprovalGrantsTheTournamentTheLargestUint256()
    {
        var wallet = new DevAccountWallet(DevKeys.Account2, fixture.RpcUrl);
        var manager = Manager(wallet.Address, wallet);
        Assert.True(await manager.ApproveTournament(Tokens.USDC));

        var request = Assert.Single(wallet.Requests);
        Assert.Equal(fixture.Chain.UsdcContractAddress, request.To, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(wallet.Address, request.From, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(BigInteger.Pow(2, 256) - 1, ContractManager.MaxApproval);
        var allowance = await new Web3(fixture.RpcUrl).Eth.GetContractHandler(fixture.Chain.UsdcContractAddress)
            .QueryAsync<AllowanceFunction, BigInteger>(new AllowanceFunction { Owner = wallet.Address, Spender = fixture.Chain.TournamentContractAddress });
        Assert.Equal(BigInteger.Pow(2, 256) - 1, allowance);

        Assert.True(await manager.ApproveTournament(Tokens.ETH));
        Assert.True(await manager.ApproveTournament(Tokens.sDVX));
        // The requests must come in the order of the calls. Their addresses are brought to
        // checksum form first, as the comparison of the lists is case-sensitive.
        Assert.Equal(
            [fixture.Chain.UsdcContractAddress, fixture.Chain.EthContractAddress, fixture.Chain.SDvxTokenContractAddress],
            wallet.Requests.Select(r => new Nethereum.Util.AddressUtil().ConvertToChecksumAddress(r.To)));
    }

    /// <summary>
    /// The wallet starts disconnected and the callback counts its calls, so zero connects proves
    /// that the token is turned down before the wallet is involved.
    /// </summary>
    [Theory]
    [InlineData(Tokens.DVX)]
    [InlineData(Tokens.NO_TOKEN)]
    public async Task ApprovalOfATokenWithoutAccessorSendsNothing(Tokens token)
    {
        var wallet = new DevAccountWallet(DevKeys.Account3, fixture.RpcUrl, connected: false);
        var connects = 0;
        var manager = Manager(wallet.Address, wallet, () =>
        {
            connects++;
            return wallet.ConnectAsync();
        });
        Assert.False(await manager.ApproveTournament(token));
        Assert.Empty(wallet.Requests);
        Assert.Equal(0, connects);
    }

    /// <summary>
    /// The approval comes first because the contract can take the USDC only within an allowance. A
    /// payment that succeeds sends no analytics event; the contract's own record and the receipt
    /// are the evidence.
    /// </summary>
    [Fact]
    public async Task PaymentMinedWithSuccessIsTrueAndRecordsTheEntry()
    {
        var wallet = new DevAccountWallet(DevKeys.Account4, fixture.RpcUrl);
        var manager = Manager(wallet.Address, wallet);
        Assert.True(await manager.ApproveTournament(Tokens.USDC));
        Assert.True(await manager.PayForTournament("cup-1", 5_000_000, Tokens.USDC));
        Assert.Empty(_analytics.Events);

        var tournaments = new Web3(fixture.RpcUrl).Eth.GetContractHandler(fixture.Chain.TournamentContractAddress);
        Assert.True(await tournaments.QueryAsync<ParticipationPaidFunction, bool>(new ParticipationPaidFunction { ReturnValue1 = "cup-1", ReturnValue2 = wallet.Address }));
        // The payment is the last transaction sent and the chain mines on arrival, so it is the
        // first transaction of the latest block.
        var hash = await RawRpc.CallAsync(fixture.RpcUrl, "eth_getBlockByNumber", "latest", false);
        var receipt = await new Web3(fixture.RpcUrl).Eth.Transactions.GetTransactionReceipt.SendRequestAsync(hash.GetProperty("transactions")[0].GetString());
        var paid = Assert.Single(receipt.DecodeAllEvents<PaidEventDTO>()).Event;
        Assert.Equal("cup-1", paid.TournamentIndex);
        Assert.Equal(new BigInteger(5_000_000), paid.Price);
        Assert.Equal(wallet.Address, paid.User, StringComparer.OrdinalIgnoreCase);
        // The price provider has a paid event of its own with the same class name, and this
        // payment must not emit it.
        Assert.Empty(receipt.DecodeAllEvents<Contracts.PriceProvider.PaidEventDTO>());
    }

    /// <summary>
    /// Mining by hand lets a payment that looked valid when it was sent fail in its block. That is
    /// the case in which the manager has a transaction hash but must still return false.
    /// </summary>
    [Fact]
    public async Task PaymentMinedWithStatusZeroIsFalseAndReportsTheTransactionHash()
    {
        var wallet = new DevAccountWallet(DevKeys.Account5, fixture.RpcUrl);
        var manager = Manager(wallet.Address, wallet);
        Assert.True(await manager.ApproveTournament(Tokens.USDC));

        // The payment passes its gas estimate and reaches the pool; before it is mined, the operator unsets the USDC
        // token (its transaction tips more, so it is mined first), and the payment reverts in the block.
        var unset = SetUsdcToken("0x0000000000000000000000000000000000000000");
        await RawRpc.CallAsync(fixture.RpcUrl, "evm_setAutomine", false);
        bool paid;
        try
        {
            var pay = manager.PayForTournament("cup-race", 1_000_000, Tokens.USDC);
            // Two requests are the approval and the payment, and one pending transaction means
            // that the payment has reached the pool. The token may be unset only now, or the gas
            // estimate would already fail.
            await WaitUntilAsync(() => wallet.Requests.Count == 2 && PendingCount() == 1);
            await RawRpc.CallAsync(fixture.RpcUrl, "eth_sendTransaction", unset);
            await WaitUntilAsync(() => PendingCount() == 2);
            // Both transactions wait in the pool at this point, so this one block holds the change
            // of token and then the payment.
            await RawRpc.CallAsync(fixture.RpcUrl, "evm_mine");
            paid = await pay;
        }
        finally
        {
            // Automatic mining returns first, because the transaction that restores the token
            // would otherwise stay pending. Both steps sit in the finally block so that a failed
            // assertion does not leave the shared chain changed.
            await RawRpc.CallAsync(fixture.RpcUrl, "evm_setAutomine", true);
            await RawRpc.CallAsync(fixture.RpcUrl, "eth_sendTransaction", SetUsdcToken(fixture.Chain.UsdcContractAddress));
        }

        Assert.False(paid);
        // The payment is the wallet's last transaction; the change of token was sent by the
        // deployer and is not among these hashes.
        var failedHash = wallet.Hashes[^1];
        var receipt = await RawRpc.CallAsync(fixture.RpcUrl, "eth_getTransactionReceipt", failedHash);
        Assert.Equal("0x0", receipt.GetProperty("status").GetString());
        Assert.Equal(wallet.Address, receipt.GetProperty("from").GetString(), StringComparer.OrdinalIgnoreCase);
        Assert.Equal($"design:PaymentForTournamentFailed paymentType=Contract tournamentHistoryId=cup-race message={failedHash}", Assert.Single(_analytics.Events));

        // The pool reports its count as a hex string, for instance "0x2" for 2, and Convert
        // accepts the prefix with base 16. The call blocks because WaitUntilAsync takes a
        // synchronous condition.
        int PendingCount()
        {
            var pool = RawRpc.CallAsync(fixture.RpcUrl, "txpool_status").GetAwaiter().GetResult();
            return Convert.ToInt32(pool.GetProperty("pending").GetString(), 16);
        }
    }

    /// <summary>
    /// The wallet accepts the approval and refuses what follows. The refused request is still
    /// recorded, which makes two. No transaction exists, so there is no failure event, unlike a
    /// payment that reverts; the refusal is logged as an exception instead.
    /// </summary>
    [Fact]
    public async Task RejectedPaymentIsFalseWithNoEvent()
    {
        var wallet = new DevAccountWallet(DevKeys.Account6, fixture.RpcUrl);
        var manager = Manager(wallet.Address, wallet);
        Assert.True(await manager.ApproveTournament(Tokens.USDC));
        wallet.RejectRequests = true;
        Assert.False(await manager.PayForTournament("cup-2", 1_000_000, Tokens.USDC));
        Assert.Equal(2, wallet.Requests.Count);
        Assert.Empty(_analytics.Events);
        Assert.Contains(_log, l => l.Level == LogLevel.Exception && l.Message.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three recorded requests show that each write got as far as the wallet and was refused there,
    /// not stopped earlier.
    /// </summary>
    [Fact]
    public async Task RejectedWritesAreFalseWithNoEvent()
    {
        var wallet = new DevAccountWallet(DevKeys.Account6, fixture.RpcUrl) { RejectRequests = true };
        var manager = Manager(wallet.Address, wallet);
        Assert.False(await manager.ApproveTournament(Tokens.ETH));
        Assert.False(await manager.ActivatePowerUp(Items.WoodenShield));
        Assert.False(await manager.ActivateQuestSwitcher(Items.Potion, 1, 2, 3));
        Assert.Equal(3, wallet.Requests.Count);
        Assert.Empty(_analytics.Events);
        Assert.Contains(_log, l => l.Level == LogLevel.Exception && l.Message.Contains("rejected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Balances before and after show that one of each item was taken, and the logs show that each
    /// call raised its own kind of event with the arguments that were passed.
    /// </summary>
    [Fact]
    public async Task ActivatingAShieldTakesItAndEmitsPowerUpActivated()
    {
        var wallet = new DevAccountWallet(DevKeys.Account7, fixture.RpcUrl);
        var manager = Manager(wallet.Address, wallet);
        var before = await manager.GetItemsBalance();
        var from = await BlockNumberAsync();

        Assert.True(await manager.ActivatePowerUp(Items.WoodenShield));
        Assert.True(await manager.ActivateQuestSwitcher(Items.MagicPotion, 2, 77, 5));

        var after = await manager.GetItemsBalance();
        Assert.Equal(before[Items.WoodenShield] - 1, after[Items.WoodenShield]);
        Assert.Equal(before[Items.MagicPotion] - 1, after[Items.MagicPotion]);
        var web3 = new Web3(fixture.RpcUrl);
        // The filter starts one block after the number noted before the writes, so events of
        // earlier tests on the shared chain are left out.
        var filter = new NewFilterInput { Address = [fixture.Chain.PowerUpActivatorContractAddress], FromBlock = new BlockParameter(new HexBigInteger(from + 1)) };
        var logs = await web3.Eth.Filters.GetLogs.SendRequestAsync(filter);
        var activated = Assert.Single(logs.DecodeAllEvents<Activator.PowerUpActivatedEventDTO>()).Event;
        Assert.Equal((byte)Items.WoodenShield, activated.PowerUp);
        Assert.Equal(wallet.Address, activated.Owner, StringComparer.OrdinalIgnoreCase);
        var switched = Assert.Single(logs.DecodeAllEvents<Activator.QuestSwitcherActivatedEventDTO>()).Event;
        Assert.Equal((byte)Items.MagicPotion, switched.PowerUp);
        Assert.Equal((2, 77, 5), ((int)switched.Collection, (int)switched.BirdId, (int)switched.Quest));

        // A resource is no power-up, a potion is no plain power-up: the chain refuses both, nothing is taken.
        Assert.False(await manager.ActivatePowerUp(Items.Stick));
        Assert.False(await manager.ActivatePowerUp(Items.Potion));
        Assert.Equal(after, await manager.GetItemsBalance());
    }

    /// <summary>
    /// Activating the account's one memory card locks it, so the balance falls to 0 and returns to
    /// 1 after the unlock. The locked list and the lookup by index 0 must describe the same entry.
    /// </summary>
    [Fact]
    public async Task LockedItemComesBackAfterItsTimer()
    {
        var wallet = new DevAccountWallet(DevKeys.Account8, fixture.RpcUrl);
        var manager = Manager(wallet.Address, wallet);
        Assert.True(await manager.ActivatePowerUp(Items.MemoryCard));
        Assert.Equal(BigInteger.Zero, (await manager.GetItemsBalance())[Items.MemoryCard]);

        var owner = new Web3(new Account(DevKeys.Account8, 137), fixture.RpcUrl);
        var activator = owner.Eth.GetContractHandler(fixture.Chain.PowerUpActivatorContractAddress);
        var locked = await activator.QueryDeserializingToObjectAsync<Activator.GetLockedItemsOfFunction, Activator.GetLockedItemsOfOutputDTO>(new Activator.GetLockedItemsOfFunction { Account = wallet.Address });
        var entry = Assert.Single(locked.ReturnValue1);
        Assert.Equal((byte)Items.MemoryCard, entry.Item);
        var byIndex = await activator.QueryDeserializingToObjectAsync<Activator.LockedItemsByOwnerFunction, Activator.LockedItemsByOwnerOutputDTO>(new Activator.LockedItemsByOwnerFunction { ReturnValue1 = wallet.Address, ReturnValue2 = 0 });
        Assert.Equal((entry.Item, entry.UnlockTime), (byIndex.Item, byIndex.UnlockTime));
        Assert.Equal(new BigInteger(86_400), await activator.QueryAsync<Activator.PowerUpTimersFunction, BigInteger>(new Activator.PowerUpTimersFunction { ReturnValue1 = (byte)Items.MemoryCard }));

        // The timer of 86,400 seconds, one day, has not run out, so unlocking must throw here.
        await Assert.ThrowsAnyAsync<Exception>(() => activator.SendRequestAndWaitForReceiptAsync(new Activator.UnlockItemFunction { ItemIndex = 0 }));
        // Moving the clock forward takes effect in a block, so one is mined before the unlock is
        // tried again.
        await RawRpc.CallAsync(fixture.RpcUrl, "evm_increaseTime", 86_400);
        await RawRpc.CallAsync(fixture.RpcUrl, "evm_mine");
        var unlock = await activator.SendRequestAndWaitForReceiptAsync(new Activator.UnlockItemFunction { ItemIndex = 0 });
        Assert.Equal((byte)Items.MemoryCard, Assert.Single(unlock.DecodeAllEvents<Activator.ItemUnlockedEventDTO>()).Event.Item);
        Assert.Equal(BigInteger.One, (await manager.GetItemsBalance())[Items.MemoryCard]);
    }

    /// <summary>
    /// Both managers share the attempts counter: it stays 0 for the connected wallet and reaches 1
    /// for the idle one.
    /// </summary>
    [Fact]
    public async Task ConnectedWalletIsNotConnectedAgainAndAMissingOneIsConnectedFirst()
    {
        var connected = new DevAccountWallet(DevKeys.Account2, fixture.RpcUrl);
        var attempts = 0;
        Assert.IsType<Web3>(await Manager(connected.Address, connected, () => { attempts++; return connected.ConnectAsync(); }).GetWeb3(false));
        Assert.Equal(0, attempts);

        var idle = new DevAccountWallet(DevKeys.Account2, fixture.RpcUrl, connected: false);
        var manager = Manager(idle.Address, idle, () => { attempts++; return idle.ConnectAsync(); });
        Assert.True(await manager.ApproveTournament(Tokens.sDVX));
        Assert.Equal(1, attempts);
        // The last three info messages give the order of the steps: check the connection, connect,
        // and then create the provider.
        Assert.Equal(["Check is wallet connected", "Try to connect wallet", "Provider created"], _log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).TakeLast(3));
    }

    /// <summary>
    /// Passing panel: false leaves ConnectToWallet null, so an idle wallet has no way to connect.
    /// The two writes turn this into false and a logged error, while GetItemsContractHandler lets
    /// the exception out. The log text is compared exactly, spelling included.
    /// </summary>
    [Fact]
    public async Task WithoutWalletPanelWritesFailAndSayWhy()
    {
        var idle = new DevAccountWallet(DevKeys.Account3, fixture.RpcUrl, connected: false);
        var manager = Manager(idle.Address, idle, panel: false);
        Assert.False(await manager.ActivatePowerUp(Items.WoodenShield));
        Assert.False(await manager.ActivateQuestSwitcher(Items.Potion, 1, 2, 3));
        Assert.Empty(idle.Requests);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message == "WalletConnectionManager instance os null");
        await Assert.ThrowsAsync<InvalidOperationException>(() => manager.GetItemsContractHandler(false));
    }

    /// <summary>
    /// The manager gets an RPC address apart from the fixture's node, while the wallet keeps the
    /// working one. Reads fall back to zero, an empty dictionary or null, and writes return false
    /// before the wallet is asked for anything.
    /// </summary>
    [Fact]
    public async Task OfflineChainGivesNeutralValues()
    {
        var wallet = new DevAccountWallet(DevKeys.Account3, fixture.RpcUrl);
        var manager = new ContractManager(fixture.Chain, Context("http://127.0.0.1:9/", wallet.Address, wallet, null));
        Assert.Equal(BigInteger.Zero, await manager.GetDVXBalance());
        Assert.Equal(BigInteger.Zero, await manager.GetSDVXAllowance());
        Assert.Empty(await manager.GetItemsBalance());
        Assert.Null(await manager.GetTournamentPrice(10));
        Assert.False(await manager.ActivatePowerUp(Items.WoodenShield));
        Assert.False(await manager.PayForTournament("cup-3", 1, Tokens.USDC));
        Assert.Empty(_analytics.Events);
        Assert.Empty(wallet.Requests);
    }

    /// <summary>
    /// The property names are the JSON fields of eth_sendTransaction and must keep their spelling.
    /// Both fees are 10^12 wei, or 1,000 gwei, to outbid the payment in the same block. The zero
    /// address clears the USDC token, and the fixture's address puts it back.
    /// </summary>
    private object SetUsdcToken(string token) => new
    {
        from = DevnetDeployer.Deployer,
        to = fixture.Chain.PriceProviderContractAddress,
        data = new Contracts.PriceProvider.SetTokenFunction { Token = (byte)Tokens.USDC, TokenAddress = token }.GetCallData().ToHex(true),
        gas = "0x30000",
        maxFeePerGas = "0xe8d4a51000",
        maxPriorityFeePerGas = "0xe8d4a51000",
    };

    /// <summary>
    /// Checks every 20 ms and fails the test after 20 seconds; a condition that already holds
    /// returns at once. The optional state text is added to the failure message.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition, Func<string>? state = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the wallet request: " + state?.Invoke());
            await Task.Delay(20);
        }
    }

    private async Task<BigInteger> BlockNumberAsync() => (await new Web3(fixture.RpcUrl).Eth.Blocks.GetBlockNumber.SendRequestAsync()).Value;

    /// <summary>
    /// Without a connect callback, a wallet's own ConnectAsync is used. A false panel overrides
    /// both and passes null, and a null wallet without a callback also ends up with null.
    /// </summary>
    private ContractManager Manager(string address, DevAccountWallet? wallet, Func<Task<bool>>? connect = null, bool panel = true)
    {
        Func<Task<bool>>? connectToWallet = connect;
        if (connectToWallet is null && wallet is not null)
        {
            connectToWallet = () => wallet.ConnectAsync();
        }

        return new(fixture.Chain, Context(fixture.RpcUrl, address, wallet, panel ? connectToWallet : null));
    }

    /// <summary>
    /// Each context has its own Log, which feeds the one queue of the test, so messages from
    /// several managers arrive in the same place. The 20 ms receipt poll keeps the wait for mined
    /// transactions short.
    /// </summary>
    private ContractManagerContext Context(string rpcUrl, string address, DevAccountWallet? wallet, Func<Task<bool>>? connect)
    {
        var log = new Log();
        log.MessageReceived += (message, _, level) => _log.Enqueue((message, level));
        return new ContractManagerContext
        {
            RpcUrl = () => rpcUrl,
            WalletAddress = () => address,
            Wallet = () => wallet,
            ConnectToWallet = connect,
            Analytics = _analytics,
            Log = log,
            ReceiptPollInterval = TimeSpan.FromMilliseconds(20),
        };
    }
}
