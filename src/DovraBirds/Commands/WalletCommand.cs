using System.Globalization;
using System.Security.Cryptography;
using Game.Server;
using Game.Settings;
using Game.Signin.Wallet;
using Nethereum.Signer;
using Utils;
using WalletConnect.Sign;
using WalletConnect.Wallet;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds wallet`: the wallet app that stands in for the player's phone wallet. With --headless it answers
/// every prompt by --approve (all or none) and prints what it did; without, it opens its own window.
/// </summary>
internal sealed class WalletCommand : ICommand
{
    private const string Usage =
        "wallet [--headless --approve all|none] [--uri wc:...] [--account N] [--relay URL] [--password P] [--data DIR] [--rpc URL] [--abi DIR] [--import-keys FILE] [--timeout S]";

    public string Name => "wallet";

    public string Summary => "the desktop wallet app: keys, pairing by link, approve or reject (" + Usage + ")";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        var options = new WalletAppOptions();
        var settingsArgs = new List<string>();
        var launchArgs = new List<string> { "--width", "600", "--height", "800" };
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--uri" when value is not null && value.StartsWith("wc:", StringComparison.Ordinal):
                    options.Uri = value;
                    i++;
                    break;
                case "--approve" when value is "all" or "none":
                    options.ApproveAll = value == "all";
                    i++;
                    break;
                case "--account" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < 100:
                    options.Account = n;
                    i++;
                    break;
                case "--relay" when Uri.TryCreate(value, UriKind.Absolute, out var relay) && relay.Scheme is "ws" or "wss":
                    settingsArgs.Add($"--Wallet:RelayUrl={value}");
                    i++;
                    break;
                case "--password" when value is not null:
                    options.Password = value;
                    i++;
                    break;
                case "--data" when CommandArgs.IsValue(value):
                    options.DataFolder = value;
                    i++;
                    break;
                case "--import-keys" when CommandArgs.IsValue(value):
                    options.ImportKeysFile = value;
                    i++;
                    break;
                case "--abi" when CommandArgs.IsValue(value):
                    options.AbiFolder = value;
                    i++;
                    break;
                case "--rpc" when Uri.TryCreate(value, UriKind.Absolute, out _):
                    settingsArgs.Add($"--Chain:RpcUrl={value}");
                    i++;
                    break;
                case "--timeout" when CommandArgs.TrySeconds(value, out var t):
                    options.Timeout = t;
                    i++;
                    break;
                case "--screenshot" or "--frames" or "--width" or "--height" or "--font" or "--bold-font" or "--fps" or "--screenshot-at" when value is not null:
                    launchArgs.Add(args[i]);
                    launchArgs.Add(value);
                    i++;
                    break;
                case var setting when CommandArgs.IsSettingOverride(setting):
                    settingsArgs.Add(setting);
                    break;
                default:
                    return await CommandArgs.RefuseAsync(Name, args[i], Usage);
            }
        }

        options.Password ??= Environment.GetEnvironmentVariable("DOVRA_WALLET_PASSWORD");
        try
        {
            options.Settings = GameSettings.Load([.. settingsArgs], null);
        }
        catch (SettingsException ex)
        {
            await Console.Error.WriteLineAsync("wallet: " + ex.Message);
            return 2;
        }

        if (!options.Headless)
        {
            launchArgs.Add("--no-audio");
            var launch = LaunchOptions.Parse([.. launchArgs], out var error);
            if (launch is null)
            {
                await Console.Error.WriteLineAsync("wallet: " + error);
                return 2;
            }

            return await WalletWindow.RunAsync(options, launch, cancellationToken);
        }

        if (options.ApproveAll is null)
        {
            await Console.Error.WriteLineAsync("wallet: --headless needs --approve all or --approve none.");
            return 2;
        }

        return await RunHeadlessAsync(options, cancellationToken);
    }

    /// <summary>The wallet's keys: its keystore under the password, or fresh keys for this run when no password is given.</summary>
    internal static IReadOnlyList<EthECKey>? Keys(WalletAppOptions options, Action<string> say)
    {
        var imported = ImportedKeys(options, say);
        if (imported is null)
        {
            return null;
        }

        if (options.Password is null)
        {
            say("no --password (or DOVRA_WALLET_PASSWORD): " + (imported.Count > 0 ? "the imported keys" : "fresh keys") + " for this run only, nothing is stored");
            var keys = new List<EthECKey>(imported);
            while (keys.Count <= options.Account)
            {
                keys.Add(EthECKey.GenerateKey());
            }

            return keys;
        }

        var keystore = new WalletKeystore(Path.Combine(options.Folder, "keys"));
        foreach (var key in imported)
        {
            say($"account {keystore.Import(key.GetPrivateKeyAsBytes(), options.Password)} in the keystore");
        }

        while (keystore.Addresses.Count <= options.Account)
        {
            say($"new account {keystore.Create(options.Password)} in the keystore");
        }

        try
        {
            return keystore.Unlock(options.Password);
        }
        catch (CryptographicException)
        {
            say("the password does not open the wallet's keystore");
            return null;
        }
    }

    /// <summary>Calls to the project's contracts in words: the addresses of the settings, the ABIs of --abi or the "contracts" folder.</summary>
    internal static AbiTransactionDescriber? Describer(WalletAppOptions options)
    {
        var folder = options.AbiFolder
            ?? new[] { Path.Combine(AppContext.BaseDirectory, "contracts"), Path.Combine(Environment.CurrentDirectory, "contracts") }.FirstOrDefault(Directory.Exists);
        if (folder is null)
        {
            return null;
        }

        var chain = options.Settings!.Chain;
        var addresses = typeof(ChainSettings).GetProperties()
            .Where(p => p.PropertyType == typeof(string) && p.Name.EndsWith("ContractAddress", StringComparison.Ordinal))
            .ToDictionary(p => p.Name[..^"ContractAddress".Length], p => (string)p.GetValue(chain)!, StringComparer.OrdinalIgnoreCase);
        var describer = new AbiTransactionDescriber(addresses, AbiTransactionDescriber.ReadFolder(folder));
        return describer.KnownContracts > 0 ? describer : null;
    }

    /// <summary>
    /// Private keys to take in (the devnet's accounts, say): one hex key per line of the file; blank lines and lines
    /// starting with "#" are skipped. Null (with the reason said) when the file cannot be read or a line is no key.
    /// </summary>
    internal static IReadOnlyList<EthECKey>? ImportedKeys(WalletAppOptions options, Action<string> say)
    {
        if (options.ImportKeysFile is null)
        {
            return [];
        }

        string[] lines;
        try
        {
            lines = File.ReadAllLines(options.ImportKeysFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say($"the key file cannot be read: {e.Message}");
            return null;
        }

        var keys = new List<EthECKey>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var hex = line.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? line[2..] : line;
            if (hex.Length != 64 || !hex.All(char.IsAsciiHexDigit))
            {
                // The line itself is never printed: it may be a key with a typo.
                say($"line {i + 1} of the key file is not a 32-byte hex private key");
                return null;
            }

            keys.Add(new EthECKey(hex));
        }

        return keys;
    }

    internal static WalletResponder Responder(WalletAppOptions options) => new(new WalletResponderOptions
    {
        RelayUrl = options.Settings!.Wallet.RelayUrl,
        ProjectId = options.Settings.Wallet.ProjectId.Length == 0 ? null : options.Settings.Wallet.ProjectId,
        Metadata = new PeerMetadata("Dovra Wallet", "The desktop wallet of Dovra Birds", string.Empty, []),
        Store = options.Password is null
            ? new MemorySecretStore()
            : new CredentialSecretStore(new ProtectedCredentialStore(Path.Combine(options.Folder, "protected"))),
    });

    private static async Task<int> RunHeadlessAsync(WalletAppOptions options, CancellationToken cancellationToken)
    {
        static void Say(string line) => Console.WriteLine("wallet: " + line);
        var keys = Keys(options, Say);
        if (keys is null)
        {
            return 1;
        }

        await using var responder = Responder(options);
        var core = new WalletCore(responder, keys, new WalletCoreOptions
        {
            ChainId = WalletConnectionManager.ChainId,
            RpcUrl = options.Settings!.Chain.RpcUrl,
            AccountIndex = options.Account,
            Describer = Describer(options),
        })
        {
            AutoAnswer = _ => options.ApproveAll,
        };
        core.Activity += Say;
        responder.Problem += p => Say("problem: " + p);
        responder.ProposalReceived += p => Say($"connection request from {p.Proposer.Name}: {(options.ApproveAll == true ? "approving" : "refusing")}");
        responder.RequestReceived += r => Say($"{r.Method} request from {r.Peer.Name}: {(options.ApproveAll == true ? "approving" : "refusing")}");
        Say($"account {options.Account}: {core.Address}");
        try
        {
            using var start = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            start.CancelAfter(TimeSpan.FromSeconds(10));
            await responder.StartAsync(start.Token);
        }
        catch (OperationCanceledException)
        {
            await Console.Error.WriteLineAsync($"wallet: the relay at {options.Settings.Wallet.RelayUrl} cannot be reached.");
            return 1;
        }

        if (options.Uri is not null)
        {
            try
            {
                await responder.PairAsync(options.Uri, cancellationToken);
                Say("paired; waiting for the app's proposal");
            }
            catch (FormatException e)
            {
                await Console.Error.WriteLineAsync($"wallet: the link is not a pairing link: {e.Message}");
                return 2;
            }
        }

        try
        {
            await Task.Delay(TimeSpan.FromSeconds(options.Timeout), cancellationToken);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C.
        }

        return 0;
    }
}
