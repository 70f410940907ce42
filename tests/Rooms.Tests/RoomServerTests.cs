/*
 * Checks how the server treats logins, web hooks, floods, caches, silent connections and lossy
 * links. Most tests step a TestRoomServer by hand, with recording fakes in place of the
 * authentication provider and the web hooks; the dispatcher test runs a loopback host in real time
 * instead. Joined brings a client into a room, after which a test attaches its handlers, acts and
 * waits for the effect. Tests that need to see what happens during a join build their client
 * themselves.
 */
using System.Numerics;
using Rooms.Client;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>Server behaviour that needs the loopback harness's hooks: providers, limits, time-outs.</summary>
public sealed class RoomServerTests
{
    [Fact]
    public void Custom_authentication_gets_the_signature_address_and_user_id()
    {
        var provider = new RecordingProvider();
        using var harness = new TestRoomServer(authentication: provider);
        var client = harness.CreateClient(userId: "user-7");
        client.Settings.AuthValues.AddAuthParameter("Signature", "0xsig").AddAuthParameter("Address", "0xabc");
        client.Connect();
        Assert.True(harness.RunUntil(() => client.IsConnectedAndReady));
        Assert.Equal("user-7", provider.Last!.UserId);
        Assert.Equal("0xsig", provider.Last.Parameters["Signature"]);
        Assert.Equal("0xabc", provider.Last.Parameters["Address"]);
        // The provider puts "checked:" before the id it was given, so this shows that the client
        // takes over the id the server accepted, not the one it sent.
        Assert.Equal("checked:user-7", client.LocalPlayer.UserId);
    }

    [Fact]
    public void Flagged_events_and_properties_go_to_the_web_hook_and_web_calls_are_answered()
    {
        var hooks = new RecordingHooks();
        using var harness = new TestRoomServer(webHooks: hooks);
        var client = Joined(harness);
        WebRpcResponse? answer = null;
        client.WebRpcAnswered += r => answer = r;

        client.RaiseEvent(5, new object?[] { null, "1001" }, new RaiseEventOptions { ForwardToWebHook = true });
        client.RaiseEvent(1, new object?[] { 1 });
        client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["spawned"] = 3.5 }, forwardToWebHook: true);
        // Sent last and waited for, so its answer marks the point by which the hook calls checked
        // below are expected to have happened.
        client.WebRpc("set-stats", new Dictionary<string, object?> { ["Score"] = 4 });
        Assert.True(harness.RunUntil(() => answer is not null));

        // Event 1 was raised without the flag, so the list holding just 5 shows that unflagged
        // events stay away from the hook.
        Assert.Equal([5], hooks.Events);
        Assert.Equal(3.5, hooks.Properties.Single()["spawned"]);
        Assert.Equal(0, answer!.ReturnCode);
        Assert.Equal(4, answer.Data);
        Assert.Equal(client.CurrentRoom!.Name, hooks.LastContext!.RoomName);
    }

    [Theory]
    [InlineData("../admin")]
    [InlineData("")]
    [InlineData("a b")]
    public void Web_call_names_that_could_change_the_path_are_refused(string name)
    {
        var hooks = new RecordingHooks();
        using var harness = new TestRoomServer(webHooks: hooks);
        var client = Joined(harness);
        var errors = new List<ErrorCode>();
        client.ErrorReceived += (code, _) => errors.Add(code);
        client.WebRpc(name, null);
        Assert.True(harness.RunUntil(() => errors.Count == 1));
        Assert.Equal(ErrorCode.InvalidArgument, errors[0]);
        // The error alone would not prove that the name was stopped in time; zero calls shows that
        // it did not reach the sink.
        Assert.Equal(0, hooks.Calls);
    }

    [Fact]
    public void A_flood_is_refused_and_then_disconnected_while_the_room_carries_on()
    {
        // The 400 events below are raised without stepping the clock between them. About 50 fit
        // the burst and some 350 are over it, well past the 100 violations that end the
        // connection.
        using var harness = new TestRoomServer(options: new RoomServerOptions { MessagesPerSecond = 50, MessageBurst = 50, RateViolationsBeforeDisconnect = 100 });
        var calm = Joined(harness);
        var flooder = Joined(harness);
        var errors = new List<ErrorCode>();
        flooder.ErrorReceived += (code, _) => errors.Add(code);
        (DisconnectCause, string)? gone = null;
        flooder.Disconnected += (c, r) => gone = (c, r);

        for (var i = 0; i < 400; i++)
        {
            flooder.RaiseEvent(1, i);
        }

        Assert.True(harness.RunUntil(() => gone is not null));
        Assert.Contains(ErrorCode.RateLimited, errors);
        Assert.Contains("too many", gone!.Value.Item2, StringComparison.Ordinal);
        // The other player must see the flooder gone from the room and hold the master role.
        Assert.True(harness.RunUntil(() => calm.PlayerList.Length == 1 && calm.IsMasterClient));
    }

    [Fact]
    public void A_full_room_cache_refuses_more_caching_but_keeps_what_it_holds()
    {
        using var harness = new TestRoomServer(options: new RoomServerOptions { MaxRoomCache = 3 });
        var a = Joined(harness);
        var errors = new List<ErrorCode>();
        a.ErrorReceived += (code, _) => errors.Add(code);
        var cached = new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache };
        for (var i = 0; i < 4; i++)
        {
            // Sends 0 to 3 into a cache of three, so the event carrying 3 is the one refused.
            a.RaiseEvent(3, i, cached);
        }

        Assert.True(harness.RunUntil(() => errors.Count == 1));
        Assert.Equal(ErrorCode.LimitReached, errors[0]);
        // Not made with Joined, because cached events come with the join and a handler attached
        // after it could miss them.
        var late = harness.CreateClient();
        var replayed = new List<object?>();
        late.EventReceived += e => replayed.Add(e.CustomData);
        late.Connected += () => late.JoinRandomOrCreateRoom(null, null);
        late.Connect();
        Assert.True(harness.RunUntil(() => replayed.Count == 3));
        Assert.Equal([0, 1, 2], replayed);
    }

    [Fact]
    public void A_connection_that_never_completes_the_handshake_is_closed()
    {
        using var harness = new TestRoomServer();
        // A bare transport client: it opens a connection but sends none of the messages a
        // RoomClient would send to log in.
        var raw = harness.Network.CreateClient();
        var handler = new ClosedRecorder();
        raw.Connect();
        harness.Run(11);
        // The harness does not service this client, so it has to be polled by hand before the
        // handler hears of the close.
        raw.Poll(handler);
        Assert.Equal("handshake timed out", handler.Reason);
        Assert.Equal(0, harness.Server.ConnectionCount);
    }

    [Fact]
    public void Properties_set_before_joining_travel_with_the_join()
    {
        using var harness = new TestRoomServer();
        var a = Joined(harness);
        var b = harness.CreateClient();
        b.Connect();
        Assert.True(harness.RunUntil(() => b.IsConnectedAndReady));
        b.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Wallet"] = "0xabc", ["powerUps"] = new byte[] { 1, 9 } });
        b.JoinRandomOrCreateRoom(null, new RoomOptions());
        Assert.True(harness.RunUntil(() => a.PlayerList.Length == 2));
        // Read as soon as the second player shows up, with no further stepping, so properties sent
        // in a later message would be missing here.
        var seen = a.PlayerList.Single(p => !p.IsLocal);
        Assert.Equal("0xabc", seen.CustomProperties["Wallet"]);
        Assert.Equal(new byte[] { 1, 9 }, seen.CustomProperties["powerUps"]);
    }

    [Fact]
    public void Notifications_arrive_through_the_dispatcher_on_the_main_thread_in_real_time()
    {
        var network = new LoopbackNetwork(new RealClock(), new LoopbackSettings { LatencyMs = 2 });
        using var host = RoomServerHost.StartLoopback(network);
        // The method has no await, so it stays on this thread and the id remains valid for the
        // comparison at the end.
        var mainThread = Environment.CurrentManagedThreadId;
        var posted = new System.Collections.Concurrent.ConcurrentQueue<Action>();
        var settings = new RoomClientSettings();
        settings.AuthValues.UserId = "default:u";
        settings.AuthValues.AddAuthParameter("Signature", "default:s").AddAuthParameter("Address", "default:a");
        // Handing over posted.Enqueue as the dispatcher means that notifications wait in the queue
        // until the loop below runs them on the test's thread.
        using var client = new RoomClient(network.CreateClient(), settings, network.Clock, posted.Enqueue);
        var threads = new List<int>();
        client.Connected += () => threads.Add(Environment.CurrentManagedThreadId);
        client.JoinedRoom += () => threads.Add(Environment.CurrentManagedThreadId);
        client.Connected += () => client.JoinRandomOrCreateRoom(null, null);
        client.StartBackgroundService();
        client.Connect();

        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Limited by wall-clock time, as this network runs on a RealClock that the test cannot
        // step.
        while (!client.InRoom && DateTime.UtcNow < deadline)
        {
            while (posted.TryDequeue(out var action))
            {
                action();
            }

            Thread.Sleep(1);
        }

        Assert.True(client.InRoom);
        // One entry comes from Connected and one from JoinedRoom. A handler called straight from
        // the background service would have left a different thread id.
        Assert.Equal([mainThread, mainThread], threads);
    }

    [Fact]
    public void The_virtual_clock_runs_a_minute_of_play_in_a_moment_and_replays_identically()
    {
        // Static, so it can capture nothing from the test, and each run builds its own harness
        // with the same seed. The two runs therefore share no state through this method.
        static List<string> Play()
        {
            using var harness = new TestRoomServer(new LoopbackSettings { LatencyMs = 40, JitterMs = 20, Loss = 0.2, Seed = 3 });
            var host = Joined(harness);
            var guest = Joined(harness);
            var bird = host.InstantiateRoomObject("Bird", Vector3.Zero, Quaternion.Identity, [true, "{}"])!;
            var log = new List<string>();
            // Logs arrival time and frame number together, so the comparison of the two runs
            // catches a change in timing or order as well as in what was lost.
            guest.StateReceived += (o, u) => log.Add($"{harness.Clock.Now:F3}:{u.Values[0]}");
            // 3000 frames of 0.02 s make 60 s of virtual time. Writing on each third frame gives
            // 1000 states.
            for (var frame = 0; frame < 3000; frame++)
            {
                if (frame % 3 == 0)
                {
                    bird.WriteState(frame, 0f, Vector2.Zero);
                }

                harness.Step(0.02);
            }

            return log;
        }

        var first = Play();
        // With a fifth of the traffic lost, about 800 of the 1000 states should arrive. The lower
        // bound also keeps two empty logs from passing as equal.
        Assert.InRange(first.Count, 500, 1000);
        Assert.Equal(first, Play());
    }

    /// <summary>
    /// Returns a client that is already in a room. There is no filter, so a second call on the same
    /// harness can join the room made by the first, as tests with two players need. The request is
    /// hooked up before Connect so that the event is not missed.
    /// </summary>
    private static RoomClient Joined(TestRoomServer harness)
    {
        var client = harness.CreateClient();
        client.Connected += () => client.JoinRandomOrCreateRoom(null, new RoomOptions { PublishUserId = true });
        client.Connect();
        Assert.True(harness.RunUntil(() => client.InRoom));
        return client;
    }

    /// <summary>
    /// Keeps the reason of the latest disconnect and ignores everything else; Reason stays null
    /// while the connection has not been closed.
    /// </summary>
    private sealed class ClosedRecorder : IClientTransportHandler
    {
        public string? Reason { get; private set; }

        public void OnConnected()
        {
        }

        public void OnDisconnected(DisconnectCause cause, string reason) => Reason = reason;

        public void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel)
        {
        }
    }

    /// <summary>
    /// Accepts every login and remembers the latest request, so with several clients Last would
    /// show just the most recent one.
    /// </summary>
    private sealed class RecordingProvider : IAuthenticationProvider
    {
        public AuthenticationRequest? Last { get; private set; }

        public Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken)
        {
            Last = request;
            return Task.FromResult(AuthenticationResult.Accept("checked:" + request.UserId));
        }
    }

    /// <summary>
    /// Records what the server forwards and completes each call at once. Calls and LastContext are
    /// updated by web calls alone, not by forwarded events or properties.
    /// </summary>
    private sealed class RecordingHooks : IWebHookSink
    {
        public List<byte> Events { get; } = [];

        public List<IReadOnlyDictionary<string, object?>> Properties { get; } = [];

        public int Calls { get; private set; }

        public WebHookContext? LastContext { get; private set; }

        public Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken)
        {
            Events.Add(code);
            return Task.CompletedTask;
        }

        public Task ForwardPlayerPropertiesAsync(WebHookContext context, int targetActor, IReadOnlyDictionary<string, object?> properties, CancellationToken cancellationToken)
        {
            Properties.Add(properties);
            return Task.CompletedTask;
        }

        public Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken)
        {
            Calls++;
            LastContext = context;
            // Echoes the caller's score, which lets a test follow a value to the sink and back. A
            // null payload gives null, but a dictionary without "Score" throws.
            var score = payload is Dictionary<string, object?> map ? map["Score"] : null;
            return Task.FromResult(new WebRpcResult(0, "ok", score));
        }
    }
}
