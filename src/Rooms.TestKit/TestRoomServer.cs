using Referee;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Rooms.TestKit;

/// <summary>
/// A room server and any number of clients in one process over the loopback transport, stepped
/// by a virtual clock: nothing moves unless <see cref="Step"/> is called, so a simulation runs as
/// fast as the machine allows and replays the same way for the same seed.
/// </summary>
public sealed class TestRoomServer : IDisposable
{
    private readonly List<RoomClient> _clients = [];
    private readonly Dictionary<RoomClient, LoopbackClientTransport> _transports = [];
    private int _guests;

    public TestRoomServer(LoopbackSettings? network = null, RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null, IWebHookSink? webHooks = null)
    {
        Clock = new ManualClock();
        Network = new LoopbackNetwork(Clock, network);
        Server = new RoomServer(Network.Listen(), Clock, options, authentication, webHooks);
    }

    /// <summary>A test server whose rooms are refereed as the game's matches are (the referee is <see cref="Referee"/>).</summary>
    public static TestRoomServer Refereed(LoopbackSettings? network = null, RoomServerOptions? options = null,
        IAuthenticationProvider? authentication = null, IWebHookSink? webHooks = null)
    {
        var referee = new MatchReferee();
        return new TestRoomServer(network, (options ?? new RoomServerOptions()) with { Hook = referee }, authentication, webHooks) { Referee = referee };
    }

    /// <summary>The referee of <see cref="Refereed"/> servers; null otherwise.</summary>
    public MatchReferee? Referee { get; private init; }

    public ManualClock Clock { get; }

    public LoopbackNetwork Network { get; }

    public RoomServer Server { get; }

    public IReadOnlyList<RoomClient> Clients => _clients;

    /// <summary>A client with fresh guest values ("default:" + GUIDs), not yet connected.</summary>
    public RoomClient CreateClient(string? userId = null, string appVersion = "1.0")
    {
        var n = ++_guests;
        var settings = new RoomClientSettings { AppVersion = appVersion };
        settings.AuthValues.UserId = userId ?? $"default:guest{n}";
        settings.AuthValues.AddAuthParameter("Signature", $"default:signature{n}").AddAuthParameter("Address", $"default:address{n}");
        var transport = Network.CreateClient();
        var client = new RoomClient(transport, settings, Clock);
        _clients.Add(client);
        _transports[client] = transport;
        return client;
    }

    /// <summary>Cuts one client off the network for a stretch of virtual time (see <see cref="LoopbackNetwork.Cut"/>).</summary>
    public void Cut(RoomClient client, double seconds) => Network.Cut(_transports[client], seconds);

    /// <summary>Moves the clock on and lets the server and every client handle what became due.</summary>
    public void Step(double seconds = 0.001)
    {
        Clock.Advance(seconds);
        Server.Tick();
        foreach (var client in _clients)
        {
            client.Service();
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the given virtual time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 5, double step = 0.001)
    {
        for (var t = 0.0; t <= maxSeconds; t += step)
        {
            if (condition())
            {
                return true;
            }

            Step(step);
        }

        return condition();
    }

    /// <summary>Steps for a stretch of virtual time.</summary>
    public void Run(double seconds, double step = 0.001)
    {
        for (var t = 0.0; t < seconds; t += step)
        {
            Step(step);
        }
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Server.Dispose();
    }
}
