using System.Globalization;
using System.Numerics;
using Contracts;
using Engine.Logging;
using Game.Chain;
using Game.Chain.Devnet;
using Game.Server;
using Game.Settings;
using Utils;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds chain balances|activate|switch-quest ...`: operator actions on the local chain as a player would take
/// them, through the game's contract operations, for the demo account or a development account.
/// </summary>
internal sealed class ChainCommand : ICommand
{
    private const string UsageText =
        """
        usage: dovra-birds chain balances      [--account demo|N|0xADDRESS] [--rpc URL]
               dovra-birds chain activate      --item NAME [--account ...] [--rpc URL]
               dovra-birds chain switch-quest  --item Potion|MagicPotion --collection N --bird N --quest N [--account ...] [--rpc URL]
          --account  demo (the default), a development account's number 0-9, or an address the local chain impersonates
          --rpc      the local chain's endpoint (the settings' Chain:RpcUrl by default)
          item names: Stick Fiber Gum Wire DovraSeed GoldenTicket WoodenShield MemoryCard FeebleStickShield GuardiansShield Slingshot Potion MagicPotion
        """;

    public string Name => "chain";

    public string Summary => "act on the local chain as a player: balances, activate --item NAME, switch-quest (see 'chain --help')";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(UsageText);
            return args.Length == 0 ? 2 : 0;
        }

        var action = args[0];
        string account = "demo";
        string? rpc = null;
        Items? item = null;
        BigInteger collection = 0, bird = 0, quest = 0;
        var questOptions = new HashSet<string>(StringComparer.Ordinal);
        var settingsArgs = new List<string>();
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            var ok = value is not null;
            switch (args[i])
            {
                case "--account" when ok:
                    account = value!;
                    break;
                case "--rpc" when ok:
                    rpc = value;
                    break;
                case "--item" when ok && Enum.TryParse<Items>(value, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) && !value!.All(char.IsAsciiDigit):
                    item = parsed;
                    break;
                case "--collection" when ok && BigInteger.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out collection):
                case "--bird" when ok && BigInteger.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out bird):
                case "--quest" when ok && BigInteger.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out quest):
                    questOptions.Add(args[i]);
                    break;
                default:
                    if (CommandArgs.IsSettingOverride(args[i]))
                    {
                        settingsArgs.Add(args[i]);
                        continue;
                    }

                    return Usage($"bad or incomplete option '{args[i]}'");
            }

            i++;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. settingsArgs], null);
        }
        catch (SettingsException e)
        {
            return Fail(e.Message);
        }

        var rpcUrl = rpc ?? settings.Chain.RpcUrl;
        if (!Uri.TryCreate(rpcUrl, UriKind.Absolute, out var endpoint) || !endpoint.IsLoopback)
        {
            return Fail($"{rpcUrl} is not a local chain; this command acts only on a chain on this machine");
        }

        string address;
        try
        {
            address = await ResolveAccountAsync(account, rpcUrl, settings);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return Fail($"no local chain answers at {rpcUrl} ({e.Message}); start one with: dovra-birds devnet");
        }

        if (address.Length == 0)
        {
            return Usage($"--account {account} is neither demo, a development account number nor an address");
        }

        var wallet = new DevnetWallet(rpcUrl, address);
        var log = new Log();
        log.Sinks.Add(new ConsoleLogSink());
        log.FilterLevel = LogLevel.Warning;
        var manager = new ContractManager(settings.Chain, new ContractManagerContext
        {
            RpcUrl = () => rpcUrl,
            WalletAddress = () => address,
            Wallet = () => wallet,
            ConnectToWallet = () => wallet.ConnectAsync(cancellationToken),
            Analytics = new MemoryAnalyticsClient(),
            Log = log,
            ReceiptPollInterval = TimeSpan.FromMilliseconds(100),
            WriteTimeout = TimeSpan.FromMinutes(1),
        });

        switch (action)
        {
            case "balances":
                await PrintBalancesAsync(manager, address);
                return 0;
            case "activate" when item is { } powerUp:
                {
                    var before = await manager.GetItemsBalance();
                    var done = await manager.ActivatePowerUp(powerUp);
                    var after = await manager.GetItemsBalance();
                    return Report(done, $"activate {powerUp} for {address}", powerUp, before, after);
                }

            case "switch-quest" when item is Items.Potion or Items.MagicPotion && questOptions.Count == 3:
                {
                    var before = await manager.GetItemsBalance();
                    var done = await manager.ActivateQuestSwitcher(item.Value, collection, bird, quest);
                    var after = await manager.GetItemsBalance();
                    return Report(done, $"switch quest {quest} of bird {bird} (collection {collection}) with {item} for {address}", item.Value, before, after);
                }

            default:
                return Usage($"'{action}' needs other options");
        }
    }

    private static async Task<string> ResolveAccountAsync(string account, string rpcUrl, GameSettings settings)
    {
        var development = await DevnetWallet.DevelopmentAccountsAsync(rpcUrl);
        if (account.Equals("demo", StringComparison.OrdinalIgnoreCase))
        {
            return settings.Demo.Address;
        }

        if (int.TryParse(account, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return index < development.Count ? development[index] : string.Empty;
        }

        return account.Length == 42 && account.StartsWith("0x", StringComparison.Ordinal) && account[2..].All(char.IsAsciiHexDigit) ? account : string.Empty;
    }

    private static async Task PrintBalancesAsync(ContractManager manager, string address)
    {
        Console.WriteLine($"account {address}");
        Console.WriteLine($"  DVX  {await manager.GetDVXBalance()}");
        Console.WriteLine($"  sDVX {await manager.GetSDVXBalance()}");
        Console.WriteLine($"  USDC {await manager.GetUsdcBalance()}");
        Console.WriteLine($"  WETH {await manager.GetETHBalance()}");
        foreach (var (kind, count) in (await manager.GetItemsBalance()).OrderBy(p => p.Key))
        {
            Console.WriteLine($"  {(byte)kind,2} {kind,-18} {count}");
        }
    }

    private static int Report(bool done, string what, Items item, Dictionary<Items, BigInteger> before, Dictionary<Items, BigInteger> after)
    {
        var counts = before.TryGetValue(item, out var b) && after.TryGetValue(item, out var a) ? $" ({item}: {b} -> {a})" : string.Empty;
        if (!done)
        {
            return Fail($"{what}: the chain refused it or it failed{counts}");
        }

        Console.WriteLine($"{what}: mined{counts}");
        return 0;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"chain: {problem}");
        Console.Error.WriteLine(UsageText);
        return 2;
    }

    private static int Fail(string problem)
    {
        Console.Error.WriteLine($"chain: {problem}");
        return 1;
    }
}
