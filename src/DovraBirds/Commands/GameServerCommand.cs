using System.Runtime.InteropServices;
using Game.Settings;
using GameServer;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds game-server --urls http://127.0.0.1:5080 [--database PATH-or-connection-string] [--content DIR]
/// [--no-starter-bird] [--Section:Key=value]`: the game server as its own process, stopped cleanly by Ctrl+C or SIGTERM.
/// </summary>
internal sealed class GameServerCommand : ICommand
{
    private const string Usage =
        "game-server --urls http://127.0.0.1:5080 [--database PATH-or-connection-string] [--content DIR] [--no-starter-bird] "
        + "[--minimal-version V] [--recommended-version V] [--latest-version V] [--download-url URL] [--demo-mode on|off] "
        + "[--rate-per-address N (50/s; 0 none)] [--rate-per-wallet N (20/s)] [--rooms-key KEY (else rooms.key in the data folder)] "
        + "[--max-connections N (from the descriptor limit)] [--max-connections-per-address N (256)] [--trusted-proxy ADDRESS[/BITS][,...]] "
        + "[--redis HOST:PORT (the relay, request limits and chain lease shared by the deployment's instances)] "
        + "[--chain-rpc URL|off (the settings' Chain:RpcUrl)] [--chain-confirmations N (0 on this machine, 3 elsewhere)] "
        + "[--session-seconds N (600: how long a session token counts, 15 to 3600)] [--development (the demo account is seeded and may sign in)] [--Section:Key=value]";

    public string Name => "game-server";

    public string Summary => "run the game server (" + Usage + "); game-server grant gives a wallet birds, eggs or goggles (" + GameServerGrant.Usage + "); game-server flags lists the results the room referees flagged (" + GameServerFlags.Usage + ")";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        if (args.Length > 0 && args[0] == "flags")
        {
            return await GameServerFlags.RunAsync(args[1..]);
        }

        if (args.Length > 0 && args[0] == "grant")
        {
            return await GameServerGrant.RunAsync(args[1..]);
        }

        string[] urls = ["http://127.0.0.1:5080"];
        var database = "game-server.db";
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var starterBird = true;
        var development = false;
        var sessionLifetime = TimeSpan.FromMinutes(10);
        var roomsKey = Environment.GetEnvironmentVariable(RoomServerCommand.RoomsKeyVariable);
        var versions = new VersionsManifest { IsDemoModeEnabled = false };
        var limits = new RequestLimits { PerAddressPerSecond = 50, PerWalletPerSecond = 20 };
        var settingsArgs = new List<string>();
        IReadOnlyList<System.Net.IPNetwork> trustedProxies = [];
        string? redis = null;
        string? chainRpc = null;
        int? confirmations = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--urls" when !string.IsNullOrWhiteSpace(value):
                    urls = value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    i++;
                    break;
                case "--database" when !string.IsNullOrWhiteSpace(value):
                    database = value;
                    i++;
                    break;
                case "--content" when !string.IsNullOrWhiteSpace(value):
                    content = value;
                    i++;
                    break;
                case "--minimal-version" when Version.TryParse(value, out _):
                    versions = versions with { MinimalVersion = value! };
                    i++;
                    break;
                case "--recommended-version" when Version.TryParse(value, out _):
                    versions = versions with { RecommendedVersion = value! };
                    i++;
                    break;
                case "--latest-version" when !string.IsNullOrWhiteSpace(value):
                    versions = versions with { LatestVersion = value };
                    i++;
                    break;
                case "--download-url" when Uri.TryCreate(value, UriKind.Absolute, out _):
                    versions = versions with { DownloadUrl = value! };
                    i++;
                    break;
                case "--demo-mode" when value is "on" or "off":
                    versions = versions with { IsDemoModeEnabled = value == "on" };
                    i++;
                    break;
                case "--rate-per-address" when int.TryParse(value, out var perAddress) && perAddress >= 0:
                    limits = limits with { PerAddressPerSecond = perAddress };
                    i++;
                    break;
                case "--rate-per-wallet" when int.TryParse(value, out var perWallet) && perWallet >= 0:
                    limits = limits with { PerWalletPerSecond = perWallet };
                    i++;
                    break;
                case "--max-connections" when int.TryParse(value, out var max) && max >= 16:
                    limits = limits with { MaxConnections = max };
                    i++;
                    break;
                case "--max-connections-per-address" when int.TryParse(value, out var perAddressCap) && perAddressCap >= 1:
                    limits = limits with { MaxConnectionsPerAddress = perAddressCap };
                    i++;
                    break;
                case "--trusted-proxy" when CommandArgs.IsValue(value):
                    try
                    {
                        trustedProxies = [.. trustedProxies, .. GameServer.Operations.Proxies.Parse(value)];
                    }
                    catch (FormatException e)
                    {
                        await Console.Error.WriteLineAsync("game-server: --trusted-proxy: " + e.Message);
                        return 2;
                    }

                    i++;
                    break;
                case "--redis" when CommandArgs.IsValue(value) && value.Contains(':', StringComparison.Ordinal):
                    redis = value;
                    i++;
                    break;
                case "--rooms-key" when !string.IsNullOrWhiteSpace(value):
                    roomsKey = value;
                    i++;
                    break;
                case "--chain-rpc" when value == "off" || (Uri.TryCreate(value, UriKind.Absolute, out var rpc) && (rpc.Scheme == Uri.UriSchemeHttp || rpc.Scheme == Uri.UriSchemeHttps)):
                    chainRpc = value;
                    i++;
                    break;
                case "--chain-confirmations" when int.TryParse(value, out var n) && n is >= 0 and <= 1_000:
                    confirmations = n;
                    i++;
                    break;
                case "--no-starter-bird":
                    starterBird = false;
                    break;
                case "--development":
                    development = true;
                    break;
                case "--session-seconds" when int.TryParse(value, out var lifetime) && lifetime is >= 15 and <= 3600:
                    sessionLifetime = TimeSpan.FromSeconds(lifetime);
                    i++;
                    break;
                default:
                    if (CommandArgs.IsSettingOverride(args[i]))
                    {
                        settingsArgs.Add(args[i]);
                        if (!args[i].Contains('=', StringComparison.Ordinal) && value is not null)
                        {
                            settingsArgs.Add(value);
                            i++;
                        }

                        break;
                    }

                    await Console.Error.WriteLineAsync($"game-server: bad or incomplete option '{args[i]}'.");
                    await Console.Error.WriteLineAsync("usage: dovra-birds " + Usage);
                    return 2;
            }
        }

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

        GameServerHost host;
        try
        {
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
            await Console.Error.WriteLineAsync($"game-server: {e.Message}");
            return 1;
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        await using (host)
        {
            Console.WriteLine($"game server listening on {string.Join(", ", urls)} ({host.Services.Database.Kind}); at most {host.Connections.MaxConnections} connections, {limits.MaxConnectionsPerAddress} per address");
            if (redis is not null)
            {
                Console.WriteLine($"game server: the relay, request limits and chain lease shared through Redis at {redis}");
            }

            Console.WriteLine(string.IsNullOrWhiteSpace(roomsKey)
                ? $"game server: room servers must send the key kept in {Path.Combine(GameHost.DataFolder(), GameServer.Rooms.RoomsKeyFile.DefaultFileName)}"
                : "game server: room servers must send the key given by --rooms-key or " + RoomServerCommand.RoomsKeyVariable);
            Console.WriteLine(host.Chain.RpcUrl.Length > 0 ? $"game server: following the chain at {host.Chain.RpcUrl}" : "game server: not following a chain");
            try
            {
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
