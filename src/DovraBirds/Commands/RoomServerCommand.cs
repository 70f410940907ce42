/*
 * Runs the UDP room server as a console process: Build declares the options and packs one parse
 * into a Settings record, and RunAsync carries that record from checks to shutdown. The steps in
 * RunAsync build on each other: the server's key, the rooms key, a probe of the port,
 * session-token authentication, then the cluster that takes them all. A startup failure it handles
 * ends in one line on stderr and exit code 1. Once the cluster runs, it waits on a token tripped
 * by the caller's cancellation or by SIGTERM. Cleanup then runs in reverse order of creation, the
 * host first and the console last.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using DovraBirds.CommandLine;
using DovraBirds.Diagnostics;
using Referee;
using Rooms.Server;

namespace DovraBirds.Commands;

/// <summary>`dovra-birds room-server --port 5055 ...`: the real-time room server over UDP, until Ctrl+C or SIGTERM
/// (the game-server key also from DOVRA_ROOMS_KEY, else from the game server's rooms.key in the data folder).</summary>
internal sealed class RoomServerCommand : ICommand
{
    /// <summary>Environment variable with the key shared with the game server (kept off the command line).</summary>
    public const string RoomsKeyVariable = "DOVRA_ROOMS_KEY";

    public Command Build(CommandInput input)
    {
        var command = new Command("room-server", "run the UDP room server");
        var port = command.AddFlag(Flag.Int("--port", "the UDP port clients connect to", 5055, 1, 65535, "PORT"));
        var bind = command.AddFlag(Flag.Address("--bind", "the address to listen on (all of this machine's by default)", IPAddress.Any));
        var gameServer = command.AddFlag(Flag.Url("--game-server", "the game server that signs players in and takes the web hooks (guests only without it)", "http", "https"));
        var roomsKey = command.AddFlag(Flag.Text("--rooms-key", $"the key the game server expects from room servers (else {RoomsKeyVariable}, else rooms.key in the data folder)", "KEY"));
        // A second name for the same option, so either spelling fills the value read through
        // roomsKey.
        roomsKey.Aliases.Add("--game-server-key");
        var appId = command.AddFlag(Flag.Text("--app-id", "the application id clients must present", "ID"));
        var disconnectTimeout = command.AddFlag(Flag.OptionalNumber("--disconnect-timeout", "seconds of silence before a client counts as gone", 0.5, 60, "SECONDS"));
        var playerTtl = command.AddFlag(Flag.OptionalNumber("--player-ttl", "seconds a room keeps the seat of a dropped player", 0, 300, "SECONDS"));
        var keyFile = command.AddFlag(Flag.Text("--key-file", "the file the server's key is kept in (room-server.key in the data folder)", "PATH"));
        var ephemeralKey = command.AddFlag(Flag.Switch("--ephemeral-key", "a key for this run only, kept nowhere"));
        // One worker unless told: several need a UDP port each besides the public one (clients are redirected there),
        // which a firewall or a relay in front of the server must let through. --workers N is the setting for load.
        var workers = command.AddFlag(Flag.Int("--workers", "threads with rooms, each on its own UDP port besides the public one", 1, 1, 64));
        var redis = command.AddFlag(Flag.HostPort("--redis", "share the room directory with other nodes through Redis"));
        // The test also passes an empty name, since All is true of no characters; RunAsync treats
        // an empty id as not given.
        var nodeId = command.AddFlag(Flag.Checked("--node-id", "this node's name in the directory (host name and process id by default)", "ID", "letters, digits, '-' and '_' (at most 64)",
            v => v.Length <= 64 && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')));
        var advertise = command.AddFlag(Flag.Text("--advertise", "the host name other nodes send clients to for this node's rooms", "HOST"));
        var metrics = command.AddFlag(Flag.HostPort("--metrics", "serve metrics for Prometheus at http://HOST:PORT/metrics (none by default)"));
        // These words are parsed into LogLevel by member name, ignoring case ("debug" gives
        // Debug), so a word added here must be the name of a member or the parse below throws.
        var logLevel = command.AddFlag(Flag.OneOf("--log-level", "the least level written (information by default)", "debug", "information", "warning", "error"));
        var sessionKeys = command.AddFlag(Flag.Text("--session-keys", "the game server's public session keys (a JWKS file; fetched from the game server once at start otherwise)", "JWKS-FILE"));
        command.SetAction((parse, cancellationToken) =>
        {
            // Starts from the options' own defaults and replaces a timeout just when its flag was
            // given. The pattern tests for a value, not for non-zero: --player-ttl 0 sets 0, while
            // leaving the flag out keeps the default.
            var options = new RoomServerOptions();
            if (parse.GetValue(disconnectTimeout) is { } t)
            {
                options = options with { DisconnectTimeoutSeconds = t };
            }

            if (parse.GetValue(playerTtl) is { } ttl)
            {
                options = options with { DefaultPlayerTtlSeconds = ttl };
            }

            // The rooms key is chosen in three steps: the flag, then the environment variable,
            // then the file that RunAsync reads. The ?? falls through on null alone, so an empty
            // --rooms-key skips the variable, yet still counts as blank when RunAsync decides
            // whether to read the file.
            return RunAsync(
                new Settings(parse.GetValue(port), parse.GetValue(bind)!, parse.GetValue(gameServer) is { } url ? new Uri(url) : null, parse.GetValue(appId),
                    parse.GetValue(roomsKey) ?? Environment.GetEnvironmentVariable(RoomsKeyVariable), options, parse.GetValue(keyFile), parse.GetValue(ephemeralKey),
                    parse.GetValue(workers), parse.GetValue(redis), parse.GetValue(nodeId) ?? "", parse.GetValue(advertise) ?? "", parse.GetValue(metrics),
                    Enum.Parse<Microsoft.Extensions.Logging.LogLevel>(parse.GetValue(logLevel) ?? "information", ignoreCase: true), parse.GetValue(sessionKeys)),
                cancellationToken);
        });
        return command;
    }

    /// <summary>
    /// Returns 0 after a requested stop and 1 when a startup step fails in a way its catch names;
    /// other exceptions reach the caller.
    /// </summary>
    private static async Task<int> RunAsync(Settings given, CancellationToken cancellationToken)
    {
        // Deconstruction goes by position, not by name, so this list must keep the order of the
        // Settings record. Several neighbours are strings, and swapping two of those would still
        // compile.
        var (port, bind, gameServer, appId, gameServerKey, options, keyFile, ephemeralKey, workers, redis, nodeId, advertise, metricsAt, logLevel, sessionKeysFile) = given;
        // Declared first and so disposed last: authentication, the referee and the cluster are all
        // handed Log, which writes to this console, and may use it until they are gone.
        using var console = new ServerConsole("RoomServer", logLevel);
        void Log(string line) => console.Write(line);
        // The key clients seal their handshake to: kept in a file (made on first use, owner-only; by default in the
        // data folder) so that it survives restarts and clients can pin it, or made for this run only when asked.
        Rooms.Security.RoomServerKey key;
        try
        {
            // --ephemeral-key wins over --key-file. The ??= stores the default path in keyFile as
            // well as passing it on, because the log line with the public key names that file
            // later.
            key = ephemeralKey ? Rooms.Security.RoomServerKey.CreateEphemeral()
                : Rooms.Security.RoomServerKey.LoadOrCreate(keyFile ??= Path.Combine(GameHost.DataFolder(), Rooms.Security.RoomServerKey.DefaultFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"room-server: the key file cannot be used: {e.Message}");
            return 1;
        }

        // This method owns the key. The cluster gets it through HandshakeKey below, so it is
        // released after the host's block has ended.
        using var ownedKey = key;
        // Worked out even when the file is not read, as the warning about a missing rooms key
        // names this path.
        var roomsKeyFile = Path.Combine(GameHost.DataFolder(), GameServer.Rooms.RoomsKeyFile.DefaultFileName);
        // Without a game server no key is needed. A blank result from the file does not stop the
        // start; it leads to the warning logged once the host is up.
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
        // A null gateway means guests only and no web hooks. The cluster and the authentication
        // both use it, so it is created before them and outlives them.
        using var gateway = gameServer is null ? null : new GameServerGateway(gameServer, key: gameServerKey);
        // The probe closes its socket again, leaving the port for the cluster to bind. Should
        // another process take it in between, the SocketException handler around the cluster's
        // start reports that.
        if (PortCheck.UdpInUse(bind, port) is { } busy)
        {
            Console.Error.WriteLine($"room-server: {busy}");
            return 1;
        }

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

        // Either source is enough: a keys file works without a game server, and a gateway works
        // without a file. With neither, the cluster gets null.
        using var authentication = gateway is null && sessionKeys is null ? null
            : new Game.Signin.SessionTokenAuthentication(gateway, sessionKeys, TimeProvider.System, Log);
        if (authentication is not null)
        {
            // Awaited before the cluster starts, so no client can connect while this start is
            // still under way.
            await authentication.StartAsync();
        }

        RoomServerCluster host;
        try
        {
            // A shared directory needs names that tell its nodes apart. On a machine called alpha,
            // process 4120 becomes "alpha-4120"; a second server there gets another process id and
            // so another name. Without Redis the id stays empty.
            if (redis is not null && nodeId.Length == 0)
            {
                // Unique per process unless the operator names the node.
                nodeId = Environment.MachineName + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            }

            // The Redis directory goes in as a factory, not as a finished connection, because
            // connecting needs the nodes argument that the cluster supplies. Without --redis the
            // factory itself is null.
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
        // Cancel = true holds back the default end of the process on SIGTERM, which would cut off
        // the cleanup below; cancelling stop then wakes the wait. The registration is disposed
        // before stop, so the handler is unhooked while its token source still exists.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        // The meter is created with or without --metrics; the flag decides just whether an
        // endpoint serves it. The exporter finds it by MeterName and is disposed before it.
        using var metrics = new RoomServerMetrics(host.Workers);
        using var exporter = metricsAt is null ? null : MetricsEndpoint.Start(metricsAt, RoomServerMetrics.MeterName);
        // A block rather than a using declaration, so that the host is fully disposed before
        // "stopped" is logged.
        using (host)
        {
            if (metricsAt is not null)
            {
                Log($"metrics for Prometheus at http://{metricsAt}/metrics");
            }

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
                // An infinite delay can end only by cancellation, which makes the catch below the
                // normal way out and not an error path.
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

    /// <summary>
    /// The parsed command line, before the fallbacks of RunAsync. Optional values are null when not
    /// given, except NodeId and Advertise, which are empty; GameServerKey may already come from the
    /// environment variable.
    /// </summary>
    private sealed record Settings(int Port, IPAddress Bind, Uri? GameServer, string? AppId, string? GameServerKey, RoomServerOptions Options,
        string? KeyFile, bool EphemeralKey, int Workers, string? Redis, string NodeId, string Advertise, string? Metrics,
        Microsoft.Extensions.Logging.LogLevel LogLevel, string? SessionKeysFile);
}
