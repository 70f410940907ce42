/*
 * Runs a wallet that holds Ethereum keys and answers WalletConnect requests, either in a window or
 * unattended on the console. Build turns the flags into WalletAppOptions, settings arguments and
 * LaunchOptions; RunAsync adds the password and the loaded settings, then hands over to
 * WalletWindow or RunHeadlessAsync. The headless path joins the results of Keys, Describer and
 * Responder in a WalletCore and prints its events until the time is up or the run is cancelled.
 * WalletWindow uses Describer and ImportedKeys too. Settings must be loaded before Describer or
 * Responder is called, as both read options.Settings.
 */
using System.CommandLine;
using System.Globalization;
using System.Security.Cryptography;
using DovraBirds.CommandLine;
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
    public Command Build(CommandInput input)
    {
        var command = new Command("wallet", "the desktop wallet app: keys, pairing by link, approve or reject (in its own window, or --headless)");
        var headless = command.AddFlag(Flag.Switch("--headless", "no window: answer every request by --approve and print what was done"));
        // Only the "wc:" prefix is checked here. A link that is malformed further on passes this
        // test and is caught as a FormatException when the headless wallet pairs.
        var uri = command.AddFlag(Flag.Checked("--uri", "the pairing link to open", "wc:...", "a pairing link (wc:...)", v => v.StartsWith("wc:", StringComparison.Ordinal)));
        var approve = command.AddFlag(Flag.OneOf("--approve", "with --headless: approve every request, or none", "all", "none"));
        var account = command.AddFlag(Flag.Int("--account", "the account the wallet signs with", 0, 0, 99));
        var relay = command.AddFlag(Flag.Url("--relay", "the wallet relay (the settings' Wallet:RelayUrl)", "ws", "wss"));
        var password = command.AddFlag(Flag.Text("--password", "the keystore's password (else DOVRA_WALLET_PASSWORD; without one, fresh keys for this run)", "P"));
        var data = command.AddFlag(Flag.Text("--data", "the wallet's folder (keystore, sessions)", "DIR"));
        var importKeys = command.AddFlag(Flag.Text("--import-keys", "a file of private keys to take in (one hex key per line)", "FILE"));
        var abi = command.AddFlag(Flag.Text("--abi", "where the contracts' ABI files are (the contracts folder)", "DIR"));
        var rpc = command.AddFlag(Flag.Url("--rpc", "the chain the wallet sends to (the settings' Chain:RpcUrl)", "http", "https"));
        var timeout = command.AddFlag(Flag.Number("--timeout", "with --headless: give up after this many seconds", 120, 0.001, 86_400, "SECONDS"));
        // Adds the window flags to the same command; the action reads them back through this
        // object once there is a parse result.
        var window = new GameFlags(command, windowOnly: true);
        input.TakeSettings(command);
        command.SetAction((parse, cancellationToken) =>
        {
            // ApproveAll has three states: "all" gives true, "none" gives false, and a missing
            // flag gives null, which RunAsync refuses in headless mode.
            var options = new WalletAppOptions
            {
                Headless = parse.GetValue(headless),
                Uri = parse.GetValue(uri),
                ApproveAll = parse.GetValue(approve) is { } answer ? answer == "all" : null,
                Account = parse.GetValue(account),
                Password = parse.GetValue(password),
                DataFolder = parse.GetValue(data),
                ImportKeysFile = parse.GetValue(importKeys),
                AbiFolder = parse.GetValue(abi),
                Timeout = parse.GetValue(timeout),
            };
            // Copied into a new list so that the additions below don't change the input's own
            // settings. --relay and --rpc are rewritten as the settings arguments they stand for,
            // so the rest of the code finds both addresses in GameSettings alone.
            List<string> settings = [.. input.Settings];
            if (parse.GetValue(relay) is { } relayUrl)
            {
                settings.Add("--Wallet:RelayUrl=" + relayUrl);
            }

            if (parse.GetValue(rpc) is { } rpcUrl)
            {
                settings.Add("--Chain:RpcUrl=" + rpcUrl);
            }

            // The wallet's window is a phone's shape and silent unless told otherwise.
            var launch = window.Read(parse, []);
            // Each size on the right is read from the launch as parsed, before SizeGiven becomes
            // true. A size the player gave is therefore kept, and 600 by 800 applies only when
            // none was given.
            launch = launch with
            {
                Width = launch.SizeGiven ? launch.Width : 600,
                Height = launch.SizeGiven ? launch.Height : 800,
                SizeGiven = true,
                Audio = false,
            };
            return RunAsync(options, settings, launch, cancellationToken);
        });
        return command;
    }

    private static async Task<int> RunAsync(WalletAppOptions options, IReadOnlyList<string> settingsArgs, LaunchOptions launch, CancellationToken cancellationToken)
    {
        // The flag wins over the environment variable. If both are missing the password stays
        // null, which Keys and Responder take as the sign to store nothing.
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

        // The window path returns here, so --approve is required only of a headless run, and the
        // launch options are checked only when there is a window to open.
        if (!options.Headless)
        {
            if (launch.Problem() is { } problem)
            {
                await Console.Error.WriteLineAsync("dovra-birds wallet: " + problem);
                return CommandLineApp.UsageExitCode;
            }

            return await WalletWindow.RunAsync(options, launch, cancellationToken);
        }

        if (options.ApproveAll is null)
        {
            await Console.Error.WriteLineAsync("dovra-birds wallet: --headless needs --approve all or --approve none.");
            return CommandLineApp.UsageExitCode;
        }

        return await RunHeadlessAsync(options, cancellationToken);
    }

    /// <summary>The wallet's keys: its keystore under the password, or fresh keys for this run when no password is given.</summary>
    internal static IReadOnlyList<EthECKey>? Keys(WalletAppOptions options, Action<string> say)
    {
        // Null means the key file was unusable and the reason has been said; an empty list means
        // there was nothing to import. Only the first stops the wallet.
        var imported = ImportedKeys(options, say);
        if (imported is null)
        {
            return null;
        }

        if (options.Password is null)
        {
            say("no --password (or DOVRA_WALLET_PASSWORD): " + (imported.Count > 0 ? "the imported keys" : "fresh keys") + " for this run only, nothing is stored");
            var keys = new List<EthECKey>(imported);
            // Tops the list up until the account index exists. With one imported key and --account
            // 2, two keys are generated, giving indexes 0 to 2; imported keys come first and so
            // keep the lowest indexes.
            while (keys.Count <= options.Account)
            {
                keys.Add(EthECKey.GenerateKey());
            }

            return keys;
        }

        var keystore = new WalletKeystore(Path.Combine(options.Folder, "keys"));
        // Imported keys go in before the count is checked, so they can fill the requested account
        // index and fewer new accounts, or none, need creating.
        foreach (var key in imported)
        {
            say($"account {keystore.Import(key.GetPrivateKeyAsBytes(), options.Password)} in the keystore");
        }

        // The same rule as for unstored keys: the index must be below the count, so --account 0 on
        // an empty keystore creates one account. These accounts are stored, so a later run with
        // the same folder finds them and creates none.
        while (keystore.Addresses.Count <= options.Account)
        {
            say($"new account {keystore.Create(options.Password)} in the keystore");
        }

        // A password that doesn't fit shows up as a CryptographicException when the stored keys
        // are decrypted. It becomes a message and null, which the headless run turns into exit
        // code 1.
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
        // A folder given with --abi is taken as it is. Otherwise the first existing "contracts"
        // folder is used, looking beside the program before the current directory.
        var folder = options.AbiFolder
            ?? new[] { Path.Combine(AppContext.BaseDirectory, "contracts"), Path.Combine(Environment.CurrentDirectory, "contracts") }.FirstOrDefault(Directory.Exists);
        if (folder is null)
        {
            return null;
        }

        var chain = options.Settings!.Chain;
        // Finds the contracts by reflection: each string property of ChainSettings whose name ends
        // in "ContractAddress" adds an entry keyed by the part before that suffix. A new contract
        // setting is picked up by following that naming. Names that differ only in case would
        // collide, and ToDictionary throws on duplicates.
        var addresses = typeof(ChainSettings).GetProperties()
            .Where(p => p.PropertyType == typeof(string) && p.Name.EndsWith("ContractAddress", StringComparison.Ordinal))
            .ToDictionary(p => p.Name[..^"ContractAddress".Length], p => (string)p.GetValue(chain)!, StringComparer.OrdinalIgnoreCase);
        var describer = new AbiTransactionDescriber(addresses, AbiTransactionDescriber.ReadFolder(folder));
        // A describer that knows no contract is dropped, so callers have a single "no
        // descriptions" case, null, whether the folder or the matches are missing.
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
        // The index is kept for the message, which counts lines from 1 with blanks and comments
        // included, as an editor does. One bad line rejects the whole file, so no partial list is
        // returned.
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // The optional "0x" is removed before measuring: 32 bytes are 64 hex digits, so a line
            // of 66 characters with the prefix and one of 64 without it both pass.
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

    /// <summary>
    /// The password decides where the responder's secrets live: in memory for this run without one,
    /// otherwise in the "protected" folder under the wallet's folder, next to the keystore's
    /// "keys". An empty project id in the settings is passed on as null.
    /// </summary>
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
        // Keys come before the responder is made, so a bad key file or password ends the run
        // without contacting the relay.
        var keys = Keys(options, Say);
        if (keys is null)
        {
            return 1;
        }

        // Disposed asynchronously on every way out below, including the early returns.
        await using var responder = Responder(options);
        // The core connects the responder's requests to the keys, and AutoAnswer replaces a
        // person's decision with the fixed --approve answer. RunAsync has already made sure that
        // answer isn't null.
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
        // Handlers are attached before StartAsync so that nothing raised during the connection
        // goes unprinted. The request handlers only report; the answer itself comes from
        // AutoAnswer.
        core.Activity += Say;
        responder.Problem += p => Say("problem: " + p);
        responder.ProposalReceived += p => Say($"connection request from {p.Proposer.Name}: {(options.ApproveAll == true ? "approving" : "refusing")}");
        responder.RequestReceived += r => Say($"{r.Method} request from {r.Peer.Name}: {(options.ApproveAll == true ? "approving" : "refusing")}");
        Say($"account {options.Account}: {core.Address}");
        try
        {
            // The linked source ends the connection attempt after 10 seconds or when the run is
            // cancelled, whichever is first. It covers only the start, so pairing and the wait
            // below use the caller's token.
            using var start = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            start.CancelAfter(TimeSpan.FromSeconds(10));
            await responder.StartAsync(start.Token);
        }
        catch (OperationCanceledException)
        {
            await Console.Error.WriteLineAsync($"wallet: the relay at {options.Settings.Wallet.RelayUrl} cannot be reached.");
            return 1;
        }

        // Pairing needs the started responder, hence its place after the connection. Without --uri
        // the wallet skips this and still waits, with the sessions its store holds.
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
            // Keeps the process and the responder alive while requests are answered through the
            // events above. Reaching the timeout and being cancelled here both end in exit code 0.
            await Task.Delay(TimeSpan.FromSeconds(options.Timeout), cancellationToken);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C.
        }

        return 0;
    }
}
