using System.Globalization;
using Engine;
using Game.Match.Protocol;
using Game.Server;
using Game.Settings;
using Referee;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Game.Signin;

/// <summary>
/// The room-service client of one game client, and where it connects: the room service embedded in this process
/// (loopback transport, the default) or a room server over UDP (the "Rooms:Server" setting, "--room-server
/// HOST:PORT"). Installing it attaches the match's <see cref="RelayNetwork"/>, which services the client once per
/// frame, so every room notification arrives on the main thread during a frame.
/// </summary>
public sealed class RelayService : IDisposable
{
    private readonly IDisposable? _embeddedServer;
    private bool _disposed;

    private RelayService(RoomClient client, string description, bool isEmbedded, IDisposable? embeddedServer, StoppableRoomClock? clock = null)
    {
        StoppableClock = clock;
        Client = client;
        Description = description;
        IsEmbedded = isEmbedded;
        _embeddedServer = embeddedServer;
        Reach = new ServiceReach("the room service");
        client.Connected += Reach.Reached;
        client.Disconnected += (cause, reason) =>
        {
            if (ReachWords(cause, reason) is { } words)
            {
                Reach.NotReached(words);
            }
        };
    }

    public RoomClient Client { get; }

    /// <summary>Whether the room service answered the last connection, and why not when it did not.</summary>
    public ServiceReach Reach { get; }

    /// <summary>The words for a disconnection that says the service cannot be reached; null for one that does not
    /// (the player left, the server sent the player away with its reason).</summary>
    public static string? ReachWords(DisconnectCause cause, string reason) => cause switch
    {
        DisconnectCause.CannotConnect => "it cannot be reached" + (string.IsNullOrWhiteSpace(reason) ? string.Empty : $" ({reason})"),
        DisconnectCause.Timeout => "it stopped answering",
        DisconnectCause.Exception => "the network failed" + (string.IsNullOrWhiteSpace(reason) ? string.Empty : $" ({reason})"),
        _ => null,
    };

    /// <summary>What the client talks to, for the window title and the menu ("embedded room service", "room server 10.0.0.2:5055").</summary>
    public string Description { get; }

    public bool IsEmbedded { get; }

    /// <summary>The clock of the room service inside the game, which a pause of a room without other players stops.</summary>
    public StoppableRoomClock? StoppableClock { get; }

    /// <summary>
    /// Starts servicing <paramref name="service"/> as the room service of <paramref name="app"/> every frame (the
    /// client's composition root publishes both); answers the match's network over it.
    /// </summary>
    public static RelayNetwork Start(App app, RelayService service)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(service);
        app.Quitting += service.Dispose;
        var network = RelayNetwork.Attach(app, service.Client);
        network.StoppableClock = service.StoppableClock;

        // A level loaded through the room service (by this client, or followed from the host) is a scene load.
        service.Client.LevelLoadRequested += level => app.Scenes.Load(level);
        return network;
    }

    /// <summary>
    /// A service over a transport the caller made (tests: a loopback network stepped by the test); a
    /// <see cref="StoppableRoomClock"/> given as the clock is the one a pause stops.
    /// </summary>
    public static RelayService Over(IClientTransport transport, IRoomClock clock, string description = "test room service", bool isEmbedded = true) =>
        new(new RoomClient(transport, new RoomClientSettings(), clock), description, isEmbedded, embeddedServer: null, clock as StoppableRoomClock);

    /// <summary>Builds the service the settings ask for. A malformed server address is refused with a clear message.</summary>
    /// <exception cref="SettingsException">"Rooms:Server" is not HOST:PORT.</exception>
    public static RelayService Create(App app, RoomServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.IsEmbedded)
        {
            var clock = new StoppableRoomClock(new RealClock());
            var network = new LoopbackNetwork(clock);
            var gateway = Uri.TryCreate(settings.GameServer, UriKind.Absolute, out var gameServer) ? new GameServerGateway(gameServer, key: settings.GameServerKey) : null;
            void Log(string line) => app.Log.Info("Room service: " + line);

            // Session tokens are checked with the game server's public keys, fetched once; guests play without it.
            var authentication = gateway is null ? null : new SessionTokenAuthentication(gateway, null, TimeProvider.System, Log);
            _ = authentication?.StartAsync();
            var host = RoomServerHost.StartLoopback(network, new RoomServerOptions { DefaultPlayerTtlSeconds = settings.PlayerTtlSeconds, Hook = new MatchReferee(log: line => app.Log.Warning(line)) }, authentication, gateway, Log);
            var embedded = new RoomClient(network.CreateClient(), new RoomClientSettings(), clock);
            return new RelayService(embedded, "embedded room service", isEmbedded: true, new EmbeddedRoomService(host, gateway, authentication), clock);
        }

        var (server, port) = ParseServer(settings.Server);
        var timeoutMs = (int)Math.Round(Math.Clamp(settings.DisconnectTimeoutSeconds, 0.5, 60) * 1000);
        var udp = new RoomClient(new UdpClientTransport(server, port, disconnectTimeoutMs: timeoutMs), new RoomClientSettings
        {
            ServerPublicKey = settings.ServerPublicKey,

            // Without a pinned key, the key each server presented first is kept in the data folder and held to.
            KnownKeys = app.Options.DataFolder is { } data ? new Rooms.Security.KnownServerKeys(Path.Combine(data, Rooms.Security.KnownServerKeys.FileName)) : null,
        }, new RealClock());
        return new RelayService(udp, string.Create(CultureInfo.InvariantCulture, $"room server {server}:{port}"), isEmbedded: false, embeddedServer: null);
    }

    /// <summary>Splits "HOST:PORT" ("[::1]:5055" for IPv6).</summary>
    /// <exception cref="SettingsException">Anything else.</exception>
    public static (string Host, int Port) ParseServer(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var colon = text.LastIndexOf(':');
        if (colon > 0 && colon < text.Length - 1
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and < 65536)
        {
            var host = text[..colon].Trim('[', ']');
            if (host.Length > 0 && !host.Any(char.IsWhiteSpace))
            {
                return (host, port);
            }
        }

        throw new SettingsException($"The room server \"{text}\" is not HOST:PORT (for example 127.0.0.1:5055).");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Client.Dispose();
        _embeddedServer?.Dispose();
    }
}
