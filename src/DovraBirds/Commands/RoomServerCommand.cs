using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Referee;
using Rooms.Server;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds room-server --port 5055 [--bind ADDRESS] [--game-server URL] [--rooms-key KEY] [--app-id ID] [--disconnect-timeout SECONDS] [--player-ttl SECONDS] [--key-file PATH | --ephemeral-key] [--session-keys JWKS-FILE] [--workers N] [--redis HOST:PORT [--node-id ID] [--advertise HOST]]`
/// (the game-server key also from DOVRA_ROOMS_KEY, else from the game server's rooms.key in the data folder).</summary>
internal sealed class RoomServerCommand : ICommand
{
    /// <summary>Environment variable with the key shared with the game server (kept off the command line).</summary>
    public const string RoomsKeyVariable = "DOVRA_ROOMS_KEY";

    public string Name => "room-server";

    public string Summary => "run the UDP room server (--port 5055 [--bind ADDRESS] [--game-server URL] [--rooms-key KEY] [--app-id ID] [--disconnect-timeout SECONDS] [--player-ttl SECONDS] [--key-file PATH | --ephemeral-key] [--session-keys JWKS-FILE] [--workers N] [--redis HOST:PORT [--node-id ID] [--advertise HOST]])";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        var port = 5055;
        var bind = IPAddress.Any;
        Uri? gameServer = null;
        string? appId = null;
        var gameServerKey = Environment.GetEnvironmentVariable(RoomsKeyVariable);
        var options = new RoomServerOptions();
        string? keyFile = null;
        var ephemeralKey = false;
        // One worker unless told: several need a UDP port each besides the public one (clients are redirected there),
        // which a firewall or a relay in front of the server must let through. --workers N is the setting for load.
        var workers = 1;
        string? redis = null;
        var nodeId = "";
        var advertise = "";
        string? sessionKeysFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--bind" when IPAddress.TryParse(value, out var address):
                    bind = address;
                    i++;
                    break;
                case "--game-server" when Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps):
                    gameServer = uri;
                    i++;
                    break;
                case "--rooms-key" or "--game-server-key" when !string.IsNullOrWhiteSpace(value):
                    gameServerKey = value;
                    i++;
                    break;
                case "--disconnect-timeout" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t is >= 0.5 and <= 60:
                    options = options with { DisconnectTimeoutSeconds = t };
                    i++;
                    break;
                case "--player-ttl" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var ttl) && ttl is >= 0 and <= 300:
                    options = options with { DefaultPlayerTtlSeconds = ttl };
                    i++;
                    break;
                case "--workers" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 1 and <= 64:
                    workers = w;
                    i++;
                    break;
                case "--redis" when !string.IsNullOrWhiteSpace(value) && value.Contains(':', StringComparison.Ordinal):
                    redis = value;
                    i++;
                    break;
                case "--node-id" when !string.IsNullOrWhiteSpace(value) && value.Length <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'):
                    nodeId = value;
                    i++;
                    break;
                case "--advertise" when !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal):
                    advertise = value;
                    i++;
                    break;
                case "--ephemeral-key":
                    ephemeralKey = true;
                    break;
                case "--key-file" when !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal):
                    keyFile = value;
                    i++;
                    break;
                case "--session-keys" when !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal):
                    sessionKeysFile = value;
                    i++;
                    break;
                case "--app-id" when !string.IsNullOrWhiteSpace(value):
                    appId = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"room-server: bad or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine($"usage: dovra-birds {Name} --port 5055 [--bind ADDRESS] [--game-server URL] [--app-id ID] [--disconnect-timeout SECONDS] [--player-ttl SECONDS] [--key-file PATH | --ephemeral-key] [--session-keys JWKS-FILE] [--workers N] [--redis HOST:PORT [--node-id ID] [--advertise HOST]]");
                    return 2;
            }
        }

        // The key clients seal their handshake to: kept in a file (made on first use, owner-only; by default in the
        // data folder) so that it survives restarts and clients can pin it, or made for this run only when asked.
        Rooms.Security.RoomServerKey key;
        try
        {
            key = ephemeralKey ? Rooms.Security.RoomServerKey.CreateEphemeral()
                : Rooms.Security.RoomServerKey.LoadOrCreate(keyFile ??= Path.Combine(GameHost.DataFolder(), Rooms.Security.RoomServerKey.DefaultFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"room-server: the key file cannot be used: {e.Message}");
            return 1;
        }

        using var ownedKey = key;
        var roomsKeyFile = Path.Combine(GameHost.DataFolder(), GameServer.Rooms.RoomsKeyFile.DefaultFileName);
        if (gameServer is not null && string.IsNullOrWhiteSpace(gameServerKey))
        {
            // A game server on this machine and account keeps the key it expects in the same data folder.
            try
            {
                gameServerKey = GameServer.Rooms.RoomsKeyFile.Read(roomsKeyFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"room-server: the rooms key file cannot be used: {e.Message}");
                return 1;
            }
        }

        options = options with { HandshakeKey = key };
        using var gateway = gameServer is null ? null : new GameServerGateway(gameServer, key: gameServerKey);

        // Session tokens are checked here with the game server's public keys (from --session-keys, else fetched from
        // the game server once); only the list of sign-outs is fetched again, every few seconds.
        Protocol.SignIn.SessionKeySet? sessionKeys = null;
        if (sessionKeysFile is not null)
        {
            try
            {
                sessionKeys = Protocol.SignIn.SessionKeySet.Parse(await File.ReadAllTextAsync(sessionKeysFile, cancellationToken));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"room-server: the session keys cannot be used: {e.Message}");
                return 1;
            }
        }

        using var authentication = gateway is null && sessionKeys is null ? null
            : new Game.Signin.SessionTokenAuthentication(gateway, sessionKeys, TimeProvider.System, Log);
        if (authentication is not null)
        {
            await authentication.StartAsync();
        }
        RoomServerCluster host;
        try
        {
            if (redis is not null && nodeId.Length == 0)
            {
                // Unique per process unless the operator names the node.
                nodeId = Environment.MachineName + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            }

            host = RoomServerCluster.StartUdp(bind, port, workers, options with { AppId = appId, Hook = new MatchReferee(log: Log) }, authentication, gateway, Log,
                sharedDirectory: redis is null ? null : nodes => Rooms.Placement.RedisRoomDirectory.Connect(redis, nodes, Log),
                nodeId: nodeId, advertiseHost: advertise);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException or StackExchange.Redis.RedisException)
        {
            Console.Error.WriteLine($"room-server: {e.Message}");
            return 1;
        }

        // Ctrl+C arrives through the token; a service manager's SIGTERM gets the same clean shutdown.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        using (host)
        {
            Log($"room server public key {key.PublicKeyBase64}" + (ephemeralKey ? " (for this run only)" : $" (kept in {keyFile})"));
            if (workers > 1)
            {
                Log($"{workers} workers on udp ports {string.Join(", ", host.Workers.Select(w => w.Port))}; clients connect to the front worker on {host.Port}, which sends each to its room's worker");
            }

            if (redis is not null)
            {
                Log($"room directory in Redis at {redis}; this node is {nodeId}");
            }

            if (gameServer is not null && string.IsNullOrWhiteSpace(gameServerKey))
            {
                Log($"no rooms key ({roomsKeyFile} is missing): the game server refuses this server's calls until it gets one (--rooms-key KEY or {RoomsKeyVariable})");
            }

            Log($"room server listening on udp {bind}:{host.Port}; "
                + (gameServer is null ? "guest sign-in only, no web hooks" : $"authentication and web hooks at {gameServer}"));
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                Log("shutting down");
            }
        }

        Log("stopped");
        return 0;
    }

    private static void Log(string line) =>
        Console.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}");
}
