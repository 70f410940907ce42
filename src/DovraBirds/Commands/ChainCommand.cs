/*
 * Offers balance, power-up and quest-switch actions on a chain running on this machine. Build
 * declares the subcommands, and their shared action passes the parsed values to RunAsync. That
 * loads the settings, insists on a loopback endpoint, resolves the account to an address, and only
 * then builds the wallet and contract manager that carry out the action. Writes are bracketed by
 * two balance reads so that Report can show the effect. Bad input found on the way ends in Usage
 * or Fail, which print to standard error and supply the exit code.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Contracts;
using DovraBirds.CommandLine;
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
    public Command Build(CommandInput input)
    {
        var command = new Command("chain", "act on the local chain as a player would, through the game's contract operations");
        var balances = new Command("balances", "the account's tokens and items");
        var activate = new Command("activate", "activate a power-up for the account's next matches");
        var switchQuest = new Command("switch-quest", "spend a potion to switch a bird's quest");
        // The option variables are declared inside the loop, so each action's lambda captures its
        // own; options an action lacks stay null and are read as null or zero.
        foreach (var action in new[] { balances, activate, switchQuest })
        {
            var account = action.AddFlag(Flag.Text("--account", "demo (the default), a development account's number 0-9, or an address the local chain impersonates", "demo|N|0xADDRESS", "demo"));
            var rpc = action.AddFlag(Flag.Url("--rpc", "the local chain's endpoint (the settings' Chain:RpcUrl by default)", "http", "https"));
            Option<string?>? item = null;
            Option<string?>? collection = null, bird = null, quest = null;
            if (action != balances)
            {
                // Activate offers every Items name, switch-quest only the two potions that
                // RunAsync accepts for it.
                var names = action == activate ? Enum.GetNames<Items>() : [nameof(Items.Potion), nameof(Items.MagicPotion)];
                // Checking against the names also keeps out numbers, which Enum.Parse in the
                // action would otherwise accept as an Items value.
                item = action.AddFlag(Flag.Checked("--item", "the item: " + string.Join(" ", names), "NAME", "one of " + string.Join(", ", names),
                    v => names.Contains(v, StringComparer.OrdinalIgnoreCase)));
                item.Required = true;
            }

            if (action == switchQuest)
            {
                collection = action.AddFlag(WholeNumber("--collection", "the bird's collection"));
                bird = action.AddFlag(WholeNumber("--bird", "the bird's token id"));
                quest = action.AddFlag(WholeNumber("--quest", "the quest's number"));
            }

            input.TakeSettings(action);
            var name = action.Name;
            // input.Settings is read when the action runs, not while the command is built. The
            // item! holds because --item is required wherever it is declared.
            action.SetAction((parse, cancellationToken) => RunAsync(
                name, parse.GetValue(account)!, parse.GetValue(rpc), item is null ? null : Enum.Parse<Items>(parse.GetValue(item)!, ignoreCase: true),
                Big(parse, collection), Big(parse, bird), Big(parse, quest), input.Settings, cancellationToken));
            command.Subcommands.Add(action);
        }

        return command;
    }

    /// <summary>
    /// The value stays text here and is parsed again by Big. NumberStyles.None admits digits alone:
    /// 12 passes, while -1, +1 and 1,000 are refused. BigInteger sets no upper limit.
    /// </summary>
    private static Option<string?> WholeNumber(string name, string description)
    {
        var option = Flag.Checked(name, description, "N", "a whole number", v => BigInteger.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out _));
        option.Required = true;
        return option;
    }

    /// <summary>
    /// Uses the same number style and culture as the WholeNumber check, so text that passed there
    /// parses here. Zero stands for an option the action does not have; only switch-quest uses
    /// these numbers.
    /// </summary>
    private static BigInteger Big(ParseResult parse, Option<string?>? option) =>
        option is not null && parse.GetValue(option) is { } text ? BigInteger.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture) : BigInteger.Zero;

    private static async Task<int> RunAsync(string action, string account, string? rpc, Items? item, BigInteger collection, BigInteger bird, BigInteger quest,
        IReadOnlyList<string> settingsArgs, CancellationToken cancellationToken)
    {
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
        // Applies to the --rpc flag and the settings' address alike, and comes before the first
        // request, so an endpoint on another machine is never contacted.
        if (!Uri.TryCreate(rpcUrl, UriKind.Absolute, out var endpoint) || !endpoint.IsLoopback)
        {
            return Fail($"{rpcUrl} is not a local chain; this command acts only on a chain on this machine");
        }

        string address;
        try
        {
            // Also serves as the first contact with the chain, which is why any failure in it,
            // cancellation aside, is reported as no chain answering.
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
        // Leaves lines below warning level out of the console, so the balances and reports stay
        // readable.
        log.FilterLevel = LogLevel.Warning;
        // The manager gets its endpoint, address and wallet through delegates, all bound to the
        // values resolved above, so it acts for the same account that the output names.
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
                    // The balance is read on both sides of the write; reading it later would lose
                    // the starting count. The second read happens even when the write returned
                    // false, so a refusal can show its counts too.
                    var before = await manager.GetItemsBalance();
                    var done = await manager.ActivatePowerUp(powerUp);
                    var after = await manager.GetItemsBalance();
                    return Report(done, $"activate {powerUp} for {address}", powerUp, before, after);
                }

            // The pattern does not match null, so item.Value below has a value.
            case "switch-quest" when item is Items.Potion or Items.MagicPotion:
                {
                    var before = await manager.GetItemsBalance();
                    var done = await manager.ActivateQuestSwitcher(item.Value, collection, bird, quest);
                    var after = await manager.GetItemsBalance();
                    return Report(done, $"switch quest {quest} of bird {bird} (collection {collection}) with {item} for {address}", item.Value, before, after);
                }

            // Reached when a case's item condition fails, such as switch-quest with an item other
            // than the two potions.
            default:
                return Usage($"'{action}' needs other options");
        }
    }

    /// <summary>
    /// Returns an empty string for an account it cannot resolve, which RunAsync turns into a usage
    /// error; exceptions are left to mean trouble with the chain.
    /// </summary>
    private static async Task<string> ResolveAccountAsync(string account, string rpcUrl, GameSettings settings)
    {
        // Fetched before the account is looked at, so even demo, which does not need the list,
        // fails early when no chain answers.
        var development = await DevnetWallet.DevelopmentAccountsAsync(rpcUrl);
        if (account.Equals("demo", StringComparison.OrdinalIgnoreCase))
        {
            return settings.Demo.Address;
        }

        if (int.TryParse(account, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            // Counting starts at 0: with 10 accounts, 9 is the last and 10 gives the empty string.
            return index < development.Count ? development[index] : string.Empty;
        }

        // 42 characters are 0x plus 40 hex digits. The prefix must have a lower-case x, while the
        // digits may be in either case.
        return account.Length == 42 && account.StartsWith("0x", StringComparison.Ordinal) && account[2..].All(char.IsAsciiHexDigit) ? account : string.Empty;
    }

    private static async Task PrintBalancesAsync(ContractManager manager, string address)
    {
        Console.WriteLine($"account {address}");
        Console.WriteLine($"  DVX  {await manager.GetDVXBalance()}");
        Console.WriteLine($"  sDVX {await manager.GetSDVXBalance()}");
        Console.WriteLine($"  USDC {await manager.GetUsdcBalance()}");
        Console.WriteLine($"  WETH {await manager.GetETHBalance()}");
        // Sorted by item number, because a dictionary promises no order.
        foreach (var (kind, count) in (await manager.GetItemsBalance()).OrderBy(p => p.Key))
        {
            Console.WriteLine($"  {(byte)kind,2} {kind,-18} {count}");
        }
    }

    /// <summary>
    /// Success returns 0 and a refusal returns 1 through Fail. The counts read like (Potion: 3
    /// -&gt; 2) and are left out when either balance has no entry for the item.
    /// </summary>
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

    /// <summary>
    /// For a command line that has to be changed; Fail, with exit code 1, is for settings, endpoint
    /// and chain failures, so scripts can tell the two apart.
    /// </summary>
    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"dovra-birds chain: {problem}");
        return CommandLineApp.UsageExitCode;
    }

    private static int Fail(string problem)
    {
        Console.Error.WriteLine($"chain: {problem}");
        return 1;
    }
}
