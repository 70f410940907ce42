/*
 * Runs the game server as a process of its own. Build declares the flags, attaches the grant and
 * flags subcommands, and turns the parsed values into one Settings record. RunAsync checks that
 * record, loads the game settings, makes sure the ports are free, starts the host and then sleeps
 * until Ctrl+C or SIGTERM. Input found wrong ends in a message and exit code 2 or the usage code,
 * a failed start in 1, and a requested stop in 0 after the host is disposed.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using DovraBirds.CommandLine;
using Game.Settings;
using GameServer;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds game-server --urls http://127.0.0.1:5080 [--database PATH-or-connection-string] ...`: the game server as
/// its own process, stopped cleanly by Ctrl+C or SIGTERM; `game-server grant ...` gives a wallet birds, eggs or goggles;
/// `game-server flags ...` lists the results the room referees flagged.
/// </summary>
internal sealed class GameServerCommand : ICommand
{
    /// <summary>
    /// Carries the parsed flags from Build to RunAsync, which takes them apart by position. The
    /// order here must match that deconstruction: Redis and ChainRpc, for instance, have the same
    /// type, so swapping them would still compile and send each value to the wrong place.
    /// </summary>
    private sealed record Settings(string[] Urls, string Database, string Content, bool StarterBird, string? RoomsKey, VersionsManifest Versions,
        RequestLimits Limits, IReadOnlyList<string> SettingsArgs, IReadOnlyList<System.Net.IPNetwork> TrustedProxies, string? Redis, string? ChainRpc, int? Confirmations,
        bool Development, TimeSpan SessionLifetime);

    public Command Build(CommandInput input)
    {
        var command = new Command("game-server", "run the game server: the game's REST endpoints, room-server sign-in and results, content, the wallet relay");
        var urls = command.AddFlag(Flag.Text("--urls", "where it listens: http:// or https:// URLs separated by ';' (http://127.0.0.1:5080)", "URLS"));
        var database = command.AddFlag(Flag.Text("--database", "a SQLite file, or a PostgreSQL connection string (Host=...;Username=...;Database=...)", "PATH-or-connection-string", "game-server.db"));
        var content = command.AddFlag(Flag.Text("--content", "the content folder it serves (the content folder next to the executable)", "DIR"));
        var noStarterBird = command.AddFlag(Flag.Switch("--no-starter-bird", "a new wallet gets no bird of its own"));
        // Version.TryParse wants at least two parts, so 1.2 and 1.2.3 pass while a bare 1 is
        // refused.
        var minimalVersion = command.AddFlag(Flag.Checked("--minimal-version", "builds older than this must update", "V", "a version number (1.2, 1.2.3)", v => Version.TryParse(v, out _)));
        var recommendedVersion = command.AddFlag(Flag.Checked("--recommended-version", "builds older than this are asked once to update", "V", "a version number (1.2, 1.2.3)", v => Version.TryParse(v, out _)));
        var latestVersion = command.AddFlag(Flag.Text("--latest-version", "the newest version, as the update prompt shows it", "V"));
        var downloadUrl = command.AddFlag(Flag.Url("--download-url", "where the update prompt sends players", "http", "https"));
        var demoMode = command.AddFlag(Flag.OneOf("--demo-mode", "the game's hidden demo sign-in (off)", "on", "off"));
        var ratePerAddress = command.AddFlag(Flag.Int("--rate-per-address", "requests a second per client address (0: no limit)", 50, 0, 1_000_000));
        var ratePerWallet = command.AddFlag(Flag.Int("--rate-per-wallet", "requests a second per wallet (0: no limit)", 20, 0, 1_000_000));
        // Both connection limits are optional, so null means "not given" and leaves the default in
        // RequestLimits alone; the two rate flags always carry a number, where 0 means no limit.
        var maxConnections = command.AddFlag(Flag.OptionalInt("--max-connections", "open connections in all (from the descriptor limit by default)", 16, int.MaxValue));
        var maxPerAddress = command.AddFlag(Flag.OptionalInt("--max-connections-per-address", "open connections per client address, an IPv6 client by its /64 (256)", 1, int.MaxValue));
        var trustedProxy = command.AddFlag(Flag.Repeated("--trusted-proxy", "load balancers whose X-Forwarded-For names the client (ADDRESS[/BITS], comma-separated; may be repeated)", "ADDRESS[/BITS],..."));
        var redis = command.AddFlag(Flag.HostPort("--redis", "the relay, request limits and chain lease shared by the deployment's instances"));
        var roomsKey = command.AddFlag(Flag.Text("--rooms-key", $"the key room servers must send (else {RoomServerCommand.RoomsKeyVariable}, else rooms.key in the data folder)", "KEY"));
        var chainRpc = command.AddFlag(Flag.Checked("--chain-rpc", "the chain it follows (the settings' Chain:RpcUrl; off for none)", "URL|off", "an http:// or https:// URL, or off",
            v => v == "off" || (Uri.TryCreate(v, UriKind.Absolute, out var rpc) && (rpc.Scheme == Uri.UriSchemeHttp || rpc.Scheme == Uri.UriSchemeHttps))));
        var confirmations = command.AddFlag(Flag.OptionalInt("--chain-confirmations", "blocks an event waits before it counts (0 on this machine, 3 elsewhere)", 0, 1_000));
        var sessionSeconds = command.AddFlag(Flag.Int("--session-seconds", "how long a session token counts, in seconds", 600, 15, 3600));
        var development = command.AddFlag(Flag.Switch("--development", "a development server: the demo account is seeded and may sign in"));
        input.TakeSettings(command);
        command.Subcommands.Add(GameServerGrant.Build());
        command.Subcommands.Add(GameServerFlags.Build());
        command.SetAction(async (parse, cancellationToken) =>
        {
            IReadOnlyList<System.Net.IPNetwork> trustedProxies = [];
            // The flag may be repeated and one value may name several networks, so each parsed
            // value is added to the list so far. The first value that can't be parsed ends the
            // command with the usage exit code, before anything is started.
            foreach (var given in parse.GetValue(trustedProxy) ?? [])
            {
                try
                {
                    trustedProxies = [.. trustedProxies, .. GameServer.Operations.Proxies.Parse(given)];
                }
                catch (FormatException e)
                {
                    await Console.Error.WriteLineAsync("dovra-birds game-server: --trusted-proxy: " + e.Message);
                    return CommandLineApp.UsageExitCode;
                }
            }

            var limits = new RequestLimits { PerAddressPerSecond = parse.GetValue(ratePerAddress), PerWalletPerSecond = parse.GetValue(ratePerWallet) };
            // Only a given flag replaces the record's own value; copying null or 0 over it would
            // lose the default limit.
            if (parse.GetValue(maxConnections) is { } max)
            {
                limits = limits with { MaxConnections = max };
            }

            if (parse.GetValue(maxPerAddress) is { } perAddress)
            {
                limits = limits with { MaxConnectionsPerAddress = perAddress };
            }

            // Made in two steps because the second reads the defaults of the first: a version or
            // URL that was not given falls back to what a new VersionsManifest holds. Demo mode is
            // on only for the exact value on, so leaving the flag out means off.
            var versions = new VersionsManifest { IsDemoModeEnabled = parse.GetValue(demoMode) == "on" };
            versions = versions with
            {
                MinimalVersion = parse.GetValue(minimalVersion) ?? versions.MinimalVersion,
                RecommendedVersion = parse.GetValue(recommendedVersion) ?? versions.RecommendedVersion,
                LatestVersion = parse.GetValue(latestVersion) ?? versions.LatestVersion,
                DownloadUrl = parse.GetValue(downloadUrl) ?? versions.DownloadUrl,
            };
            return await RunAsync(
                new Settings(
                    (parse.GetValue(urls) ?? "http://127.0.0.1:5080").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                    parse.GetValue(database)!, parse.GetValue(content) ?? Path.Combine(AppContext.BaseDirectory, "content"), !parse.GetValue(noStarterBird),
                    parse.GetValue(roomsKey) ?? Environment.GetEnvironmentVariable(RoomServerCommand.RoomsKeyVariable), versions, limits, input.Settings, trustedProxies,
                    parse.GetValue(redis), parse.GetValue(chainRpc), parse.GetValue(confirmations),
                    parse.GetValue(development), TimeSpan.FromSeconds(parse.GetValue(sessionSeconds))),
                cancellationToken);
        });
        return command;
    }

    /// <summary>
    /// Runs the checks from cheapest to dearest, so a bad URL or setting is reported before any
    /// port is probed or the database is touched.
    /// </summary>
    private static async Task<int> RunAsync(Settings given, CancellationToken cancellationToken)
    {
        // The names bind by position to the record's parameters, so a new field has to be put at
        // the same place in both lists.
        var (urls, database, content, starterBird, roomsKey, versions, limits, settingsArgs, trustedProxies, redis, chainRpc, confirmations, development, sessionLifetime) = given;
        // One bad entry refuses the whole list; the scheme is checked as well because other
        // absolute URIs, such as file paths, also pass TryCreate.
        if (urls.Any(u => !Uri.TryCreate(u, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
        {
            await Console.Error.WriteLineAsync("game-server: --urls needs http:// or https:// URLs separated by ';'.");
            return 2;
        }

        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. settingsArgs], null);
        }
        catch (SettingsException ex)
        {
            await Console.Error.WriteLineAsync("game-server: " + ex.Message);
            return 2;
        }

        // Probing the ports first gives a short message for the common case of a server already
        // running. Another process can still take a port after this check, so the start below has
        // its own error handling.
        if (PortCheck.TcpInUse(urls) is { } busy)
        {
            await Console.Error.WriteLineAsync($"game-server: {busy}");
            return 1;
        }

        GameServerHost host;
        try
        {
            // Several options become null to say "not set": the content folder when it holds no
            // catalog.json, the rooms key when it is blank, and the chain when --chain-rpc is off.
            // Without that flag the chain URL comes from the settings, so the chain is followed
            // unless it is turned off. Confirmations is passed on as null when not given.
            host = await GameServerHost.StartAsync(
                new GameServerOptions
                {
                    Database = database,
                    ContentFolder = File.Exists(Path.Combine(content, "catalog.json")) ? content : null,
                    Development = development,
                    DemoAddress = settings.Demo.Address,
                    SessionLifetime = sessionLifetime,
                    BotWallets = settings.Bots.BirdAddresses,
                    RoomsApplicationId = settings.Rooms.ApplicationId,
                    StarterBird = starterBird,
                    Versions = versions,
                    Limits = limits,
                    TrustedProxies = trustedProxies,
                    Redis = redis,
                    RoomsKey = string.IsNullOrWhiteSpace(roomsKey) ? null : roomsKey,
                    DataFolder = GameHost.DataFolder(),
                    Chain = chainRpc == "off" ? null : new GameServer.Chain.ChainFollowerOptions
                    {
                        RpcUrl = chainRpc ?? settings.Chain.RpcUrl,
                        PowerUpActivatorAddress = settings.Chain.PowerUpActivatorContractAddress,
                        Confirmations = confirmations,
                    },
                },
                urls,
                cancellationToken);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException
                                       or System.Data.Common.DbException)
        {
            // The filter names the failures expected from bad options, files, ports or the
            // database and turns them into one line and exit code 1. Exceptions of other types
            // pass through with their stack trace.
            await Console.Error.WriteLineAsync($"game-server: {e.Message}");
            return 1;
        }

        // Linked, so that Ctrl+C through the command's token and SIGTERM through the handler below
        // wake the same wait.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Without this the runtime would go on to end the process on SIGTERM, and the host's
            // disposal below might not finish.
            context.Cancel = true;
            stop.Cancel();
        });
        // The host is disposed when this block ends, so "stopped" is printed only after the
        // shutdown is complete.
        await using (host)
        {
            Console.WriteLine($"game server listening on {string.Join(", ", urls)} ({host.Services.Database.Kind}); at most {host.Connections.MaxConnections} connections, {limits.MaxConnectionsPerAddress} per address");
            if (redis is not null)
            {
                Console.WriteLine($"game server: the relay, request limits and chain lease shared through Redis at {redis}");
            }

            // Uses the same blank test as the RoomsKey option, so the key file is named exactly
            // when the host was given no key. A change to one test must be made in the other too.
            Console.WriteLine(string.IsNullOrWhiteSpace(roomsKey)
                ? $"game server: room servers must send the key kept in {Path.Combine(GameHost.DataFolder(), GameServer.Rooms.RoomsKeyFile.DefaultFileName)}"
                : "game server: room servers must send the key given by --rooms-key or " + RoomServerCommand.RoomsKeyVariable);
            Console.WriteLine(host.Chain.RpcUrl.Length > 0 ? $"game server: following the chain at {host.Chain.RpcUrl}" : "game server: not following a chain");
            try
            {
                // An infinite delay can end only by cancellation, so the catch below is the
                // ordinary way out and not an error.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                Console.WriteLine("game server: shutting down");
            }
        }

        Console.WriteLine("game server: stopped");
        return 0;
    }
}
