using System.Globalization;
using System.Numerics;
using Contracts.Items;
using Contracts.PowerUpActivator;
using Contracts.PriceProvider;
using Engine;
using Game.Chain;
using Game.Settings;
using Nethereum.Contracts;
using Nethereum.Contracts.ContractHandlers;
using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.RPC.TransactionReceipts;
using Nethereum.Web3;
using Utils;
using ItemKind = Utils.Items;

namespace Contracts;

/// <summary>
/// The one way the game reads and writes its contracts. Reads go to the chain endpoint and need no wallet; writes
/// are sent through the player's wallet, which signs and broadcasts them. Reads and writes never throw: a failure
/// is logged and gives the neutral value (0, false, an empty map, no result). Every operation builds its own
/// client objects, so operations may run at the same time.
/// </summary>
public sealed class ContractManager
{
    /// <summary>The largest uint256, 2^256 − 1: the tournament approval's amount.</summary>
    public static readonly BigInteger MaxApproval = BigInteger.Parse(
        "115792089237316195423570985008687907853269984665640564039457584007913129639935",
        CultureInfo.InvariantCulture);

    private readonly ChainSettings _settings;
    private readonly ContractManagerContext _context;

    public ContractManager(ChainSettings settings, ContractManagerContext context)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _context = context ?? throw new ArgumentNullException(nameof(context));
    }

    /// <summary>The running client's contract manager.</summary>
    public static ContractManager Instance => App.Current.Services.Get<ContractManager>();

    /// <summary>
    /// The wallet that signs the writes of <paramref name="app"/>'s player: the demo account's wallet on a local chain
    /// (<see cref="Game.Chain.Devnet.DevnetWallet"/>, registered once connected) while the demo account is the one
    /// signed in, else the registered wallet client (the player's WalletConnect session), else none.
    /// </summary>
    public static IWalletClient? SigningWallet(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.Services.TryGet<Game.Chain.Devnet.DevnetWallet>(out var demo) && demo.IsConnected
            && string.Equals(demo.Address, SignedInAccount(app), StringComparison.OrdinalIgnoreCase))
        {
            return demo;
        }

        return app.Services.TryGet<IWalletClient>(out var wallet) ? wallet : null;
    }

    private static string SignedInAccount(App app) => app.Services.Get<BaseUserManager>().AccountNumber;

    /// <summary>The chain endpoint in use (the settings' one, or the local chain the game started).</summary>
    public string RpcUrl => _context.RpcUrl();

    public string DvxTokenContractAddress => _settings.DvxTokenContractAddress;

    public string SDvxTokenContractAddress => _settings.SDvxTokenContractAddress;

    public string TournamentContractAddress => _settings.TournamentContractAddress;

    public string UsdcContractAddress => _settings.UsdcContractAddress;

    public string EthContractAddress => _settings.EthContractAddress;

    public string PriceProviderContractAddress => _settings.PriceProviderContractAddress;

    public string ItemsContractAddress => _settings.ItemsContractAddress;

    public string PowerUpActivatorContractAddress => _settings.PowerUpActivatorContractAddress;

    /// <summary>
    /// A new Ethereum client: for queries a plain one on the endpoint; otherwise one whose transactions go through
    /// the wallet (connecting it first when it is not connected: the person approves in the wallet, and the write
    /// goes on once they did) and whose other requests go to the endpoint. Throws when there is no usable wallet.
    /// </summary>
    public async Task<IWeb3> GetWeb3(bool forQuery)
    {
        var endpoint = new RpcClient(new Uri(RpcUrl));
        if (forQuery)
        {
            return new Web3(endpoint);
        }

        _context.Log.Info("Check is wallet connected");
        var wallet = _context.Wallet();
        if (wallet is not { IsConnected: true })
        {
            _context.Log.Info("Try to connect wallet");
            if (_context.ConnectToWallet is null)
            {
                _context.Log.Error("WalletConnectionManager instance os null");
                throw new InvalidOperationException("There is no wallet panel to connect the wallet with.");
            }

            if (!await _context.ConnectToWallet().ConfigureAwait(true))
            {
                throw new InvalidOperationException("The wallet could not be connected for the transaction.");
            }

            wallet = _context.Wallet();
        }

        _context.Log.Info("Provider created");
        if (wallet is null)
        {
            throw new InvalidOperationException("There is no wallet client.");
        }

        var client = new WalletRpcClient(wallet, endpoint);
        var manager = new OwnTransactionManager(client);
        manager.TransactionReceiptService = new TransactionReceiptPollingService(manager, (int)_context.ReceiptPollInterval.TotalMilliseconds);
        return new Web3(client) { TransactionManager = manager };
    }

    public Task<ContractHandler> GetContractHandler(bool forQuery) => HandlerAsync(forQuery, DvxTokenContractAddress);

    public Task<ContractHandler> GetsSDVXContractHandler(bool forQuery) => HandlerAsync(forQuery, SDvxTokenContractAddress);

    public Task<ContractHandler> GetUsdcContractHandler(bool forQuery) => HandlerAsync(forQuery, UsdcContractAddress);

    public Task<ContractHandler> GetTournamentContractHandler(bool forQuery) => HandlerAsync(forQuery, TournamentContractAddress);

    public Task<ContractHandler> GetPowerUpActivatorContractHandler(bool forQuery) => HandlerAsync(forQuery, PowerUpActivatorContractAddress);

    public Task<ContractHandler> GetPriceProviderContractHandler(bool forQuery) => HandlerAsync(forQuery, PriceProviderContractAddress);

    public Task<ContractHandler> GetEthContractHandler(bool forQuery) => HandlerAsync(forQuery, EthContractAddress);

    public Task<ContractHandler> GetItemsContractHandler(bool forQuery) => HandlerAsync(forQuery, ItemsContractAddress);

    public Task<BigInteger> GetDVXAllowance() => AllowanceAsync(GetContractHandler);

    public Task<BigInteger> GetSDVXAllowance() => AllowanceAsync(GetsSDVXContractHandler);

    public Task<BigInteger> GetUSDCAllowance() => AllowanceAsync(GetUsdcContractHandler);

    public Task<BigInteger> GetETHAllowance() => AllowanceAsync(GetEthContractHandler);

    public Task<BigInteger> GetDVXBalance() => BalanceAsync(GetContractHandler);

    public Task<BigInteger> GetSDVXBalance() => BalanceAsync(GetsSDVXContractHandler);

    public Task<BigInteger> GetUsdcBalance() => BalanceAsync(GetUsdcContractHandler);

    public Task<BigInteger> GetETHBalance() => BalanceAsync(GetEthContractHandler);

    /// <summary>The prices of <paramref name="price"/> USDC (its fraction dropped) in each token, or null on failure.</summary>
    public async Task<TournamentPrices?> GetTournamentPrice(decimal price)
    {
        try
        {
            var handler = await GetPriceProviderContractHandler(true).ConfigureAwait(true);
            var query = new GetPricesFunction { UsdcPrice = new BigInteger(decimal.Truncate(price)) };
            var answer = await handler.QueryDeserializingToObjectAsync<GetPricesFunction, GetPricesOutputDTO>(query).ConfigureAwait(true);
            var prices = answer.ReturnValue1;
            return new TournamentPrices { ETH = prices.EthPrice, SDVX = prices.SdvxPrice, USDC = prices.UsdcPrice };
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return null;
        }
    }

    /// <summary>The signed-in player's count of every item kind; an empty map on failure.</summary>
    public async Task<Dictionary<ItemKind, BigInteger>> GetItemsBalance()
    {
        try
        {
            var handler = await GetItemsContractHandler(true).ConfigureAwait(true);
            var owner = _context.WalletAddress();
            var kinds = Enum.GetValues<ItemKind>();
            var query = new BalanceOfBatchFunction
            {
                Accounts = [.. kinds.Select(_ => owner)],
                Ids = [.. kinds.Select(k => new BigInteger((byte)k))],
            };
            var balances = await handler.QueryAsync<BalanceOfBatchFunction, List<BigInteger>>(query).ConfigureAwait(true);
            var map = new Dictionary<ItemKind, BigInteger>();
            for (var i = 0; i < kinds.Length; i++)
            {
                map[(ItemKind)i] = i < balances.Count ? balances[i] : BigInteger.Zero;
            }

            return map;
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return [];
        }
    }

    /// <summary>
    /// Lets the tournament contract take any amount of <paramref name="token"/> (sDVX, USDC or ETH) from the player;
    /// true when the approval was mined. DVX and NO_TOKEN send nothing and give false.
    /// </summary>
    public async Task<bool> ApproveTournament(Tokens token)
    {
        Func<bool, Task<ContractHandler>>? accessor = token switch
        {
            Tokens.ETH => GetEthContractHandler,
            Tokens.sDVX => GetsSDVXContractHandler,
            Tokens.USDC => GetUsdcContractHandler,
            _ => null,
        };
        if (accessor is null)
        {
            return false;
        }

        try
        {
            var handler = await accessor(false).ConfigureAwait(true);
            var approve = new ApproveFunction
            {
                FromAddress = _context.WalletAddress(),
                Spender = TournamentContractAddress,
                Amount = MaxApproval,
            };
            var receipt = await SendAsync(handler, approve).ConfigureAwait(true);
            return receipt.Status?.Value == 1;
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return false;
        }
    }

    /// <summary>
    /// Pays the entry of <paramref name="tournamentId"/>; true when mined with success. A mined failure also sends
    /// the "PaymentForTournamentFailed" analytics event with the transaction hash.
    /// </summary>
    public async Task<bool> PayForTournament(string tournamentId, BigInteger price, Tokens token)
    {
        try
        {
            var handler = await GetTournamentContractHandler(false).ConfigureAwait(true);
            var pay = new PayForTournamentFunction
            {
                TournamentIndex = tournamentId,
                Price = price,
                FromAddress = _context.WalletAddress(),
                Token = (byte)token,
            };
            var receipt = await SendAsync(handler, pay).ConfigureAwait(true);
            if (receipt.Status?.Value == 1)
            {
                return true;
            }

            AnalyticsHelper.PaymentForTournamentFailed(_context.Analytics, AnalyticsHelper.PaymentType.Contract, null, tournamentId, receipt.TransactionHash);
            return false;
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return false;
        }
    }

    /// <summary>Activates the power-up <paramref name="item"/> through the activator; true when mined with success.</summary>
    public async Task<bool> ActivatePowerUp(ItemKind item)
    {
        try
        {
            var handler = await GetPowerUpActivatorContractHandler(false).ConfigureAwait(true);
            var activate = new ActivateFunction { FromAddress = _context.WalletAddress(), Item = (byte)item };
            var receipt = await SendAsync(handler, activate).ConfigureAwait(true);
            return receipt.Status?.Value == 1;
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return false;
        }
    }

    /// <summary>
    /// Spends the potion <paramref name="item"/> to switch the quest <paramref name="quest"/> of the bird
    /// <paramref name="birdId"/> of type <paramref name="collection"/>; true when mined with success.
    /// </summary>
    public async Task<bool> ActivateQuestSwitcher(ItemKind item, BigInteger collection, BigInteger birdId, BigInteger quest)
    {
        try
        {
            var handler = await GetPowerUpActivatorContractHandler(false).ConfigureAwait(true);
            var activate = new ActivateQuestSwitcherFunction
            {
                FromAddress = _context.WalletAddress(),
                Item = (byte)item,
                Collection = collection,
                BirdId = birdId,
                Quest = quest,
            };
            var receipt = await SendAsync(handler, activate).ConfigureAwait(true);
            return receipt.Status?.Value == 1;
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return false;
        }
    }

    /// <summary>Does nothing: kept for callers that report an operation's result by name.</summary>
    public void SetResult(string operationId, object result)
    {
    }

    private async Task<ContractHandler> HandlerAsync(bool forQuery, string address)
    {
        var web3 = await GetWeb3(forQuery).ConfigureAwait(true);
        return web3.Eth.GetContractHandler(address);
    }

    private async Task<BigInteger> AllowanceAsync(Func<bool, Task<ContractHandler>> accessor)
    {
        try
        {
            var handler = await accessor(true).ConfigureAwait(true);
            var query = new AllowanceFunction { Owner = _context.WalletAddress(), Spender = PriceProviderContractAddress };
            return await handler.QueryAsync<AllowanceFunction, BigInteger>(query).ConfigureAwait(true);
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return BigInteger.Zero;
        }
    }

    private async Task<BigInteger> BalanceAsync(Func<bool, Task<ContractHandler>> accessor)
    {
        try
        {
            var handler = await accessor(true).ConfigureAwait(true);
            return await handler.QueryAsync<BalanceOfFunction, BigInteger>(new BalanceOfFunction { Account = _context.WalletAddress() }).ConfigureAwait(true);
        }
        catch (Exception e)
        {
            _context.Log.Exception(e);
            return BigInteger.Zero;
        }
    }

    private async Task<TransactionReceipt> SendAsync<TFunction>(ContractHandler handler, TFunction function)
        where TFunction : FunctionMessage, new()
    {
        using var timeout = new CancellationTokenSource(_context.WriteTimeout);
        return await handler.SendRequestAndWaitForReceiptAsync(function, timeout.Token).ConfigureAwait(true);
    }
}
