/*
 * Pushes a room server past its limits and checks that the abuse is refused, throttled or cut off
 * while others carry on. Most tests use a TestRoomServer, which Run, RunUntil and Step move
 * forward, and collect what the clients' events report in captured locals; Joined supplies a
 * client that is already in a room. Tests that need real sockets start a host or transport on
 * loopback with port 0 and poll against wall-clock deadlines. The two that check ServerLog by
 * itself dispose it before counting lines, so that nothing is still on its way to the sink.
 */
using System.Net;
using LiteNetLib;
using Rooms.Client;
using Rooms.Server;
using Rooms.TestKit;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>Abuse the room server must survive: oversized tables, floods, hoarding, slow receivers, oversized datagrams.</summary>
public sealed class HardeningTests
{
    [Fact]
    public void Oversized_property_tables_are_refused_so_later_joiners_still_get_in()
    {
        using var harness = new TestRoomServer();
        var a = Joined(harness);
        var errors = new List<ErrorCode>();
        a.ErrorReceived += (code, _) => errors.Add(code);
        // Each value exceeds the default table limit by itself, so each of the three calls must
        // give its own error. The third goes to the player table, which shows that both kinds of
        // table are limited.
        a.SetRoomProperties(new Dictionary<string, object?> { ["junk1"] = new string('x', 40_000) });
        a.SetRoomProperties(new Dictionary<string, object?> { ["junk2"] = new string('y', 40_000) });
        a.SetLocalPlayerProperties(new Dictionary<string, object?> { ["junk3"] = new byte[40_000] });
        Assert.True(harness.RunUntil(() => errors.Count == 3));
        Assert.All(errors, e => Assert.Equal(ErrorCode.InvalidArgument, e));

        // Joined asks for any open room, so b must land in the room a holds. A stored junk table
        // would show up in b's copy of the room properties.
        var b = Joined(harness);
        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        Assert.True(harness.RunUntil(() => a.PlayerList.Length == 2));
        Assert.False(b.CurrentRoom.CustomProperties.ContainsKey("junk1"));
    }

    [Fact]
    public void A_joiner_whose_reply_would_not_fit_is_never_added_and_gets_a_room_of_its_own()
    {
        // Tables may be large here, so that together they pass the message limit.
        using var harness = new TestRoomServer(options: new RoomServerOptions { MaxPropertyTableBytes = 60_000 });
        var a = Joined(harness);
        // The limit of 60,000 admits this value and b's 30,000 one by themselves. Only the two
        // together, 70,000, are too much for one join reply.
        a.SetRoomProperties(new Dictionary<string, object?> { ["big"] = new string('x', 40_000) });
        // The table has to be on the server before b asks for a room, or b could be matched while
        // a's room is still small.
        harness.Run(0.1);

        var b = harness.CreateClient();
        b.SetLocalPlayerProperties(new Dictionary<string, object?> { ["big"] = new string('y', 30_000) });
        // The wait below ends on either outcome, so a failed join shows its error code instead of
        // a bare time-out.
        ErrorCode? failed = null;
        b.JoinRoomFailed += (code, _) => failed = code;
        b.Connected += () => b.JoinRandomOrCreateRoom(null, null);
        b.Connect();
        Assert.True(harness.RunUntil(() => b.InRoom || failed is not null));
        Assert.Null(failed);
        Assert.NotEqual(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        Assert.Single(a.PlayerList);

        // c brings no large table, so its reply fits. Landing in a's room proves that the room was
        // passed over for b alone and not closed to others.
        var c = Joined(harness);
        Assert.Equal(a.CurrentRoom!.Name, c.CurrentRoom!.Name);
        Assert.True(harness.RunUntil(() => a.PlayerList.Length == 2));
    }

    [Fact]
    public void Bytes_count_against_the_rate_limit_not_only_messages()
    {
        // Both clients join under the same limits, so their join traffic has to fit the 20,000
        // byte burst too.
        using var harness = new TestRoomServer(options: new RoomServerOptions { BytesPerSecond = 20_000, ByteBurst = 20_000 });
        var sender = Joined(harness);
        var receiver = Joined(harness);
        var received = 0;
        receiver.EventReceived += _ => received++;
        var errors = new List<ErrorCode>();
        sender.ErrorReceived += (code, _) => errors.Add(code);

        // Ten messages, far under the message rate, but 100 kB where 20 kB are allowed.
        for (var i = 0; i < 10; i++)
        {
            sender.RaiseEvent(1, new byte[10_000]);
        }

        harness.Run(0.5);
        Assert.Contains(ErrorCode.RateLimited, errors);
        // The burst of 20,000 plus 0.5 s at 20,000 per second allows 30,000 bytes, which is three
        // payloads of 10,000 at the most. At least one must arrive, since the limit should thin
        // the traffic and not silence the sender.
        Assert.InRange(received, 1, 3);
    }

    [Fact]
    public void A_steady_flood_is_disconnected_even_though_some_of_it_gets_through()
    {
        // One message per 0.01 s step is 100 a second against 50 allowed. The burst of 50 is used
        // up after about one second, and from then on about 50 messages a second are refused.
        using var harness = new TestRoomServer(options: new RoomServerOptions { MessagesPerSecond = 50, MessageBurst = 50, RateViolationsBeforeDisconnect = 100 });
        var calm = Joined(harness);
        var flooder = Joined(harness);
        (DisconnectCause, string)? gone = null;
        flooder.Disconnected += (c, r) => gone = (c, r);

        // Twice the allowed rate, for as long as it takes: every other message is accepted.
        for (var step = 0; step < 2000 && gone is null; step++)
        {
            // Accepted messages keep falling between the refused ones, so a violation count that
            // started again at each accepted message would never reach 100. The 2,000 steps give
            // 20 s of server time, far more than the limit needs.
            flooder.RaiseEvent(1, step);
            harness.Step(0.01);
        }

        Assert.NotNull(gone);
        Assert.Contains("too many", gone!.Value.Item2, StringComparison.Ordinal);
        // The other player stays connected and sees the flooder's seat disappear from the room.
        Assert.True(harness.RunUntil(() => calm.PlayerList.Length == 1));
    }

    [Fact]
    public void Room_creation_is_limited_per_connection_and_in_total_and_empty_rooms_do_not_linger()
    {
        using var harness = new TestRoomServer(options: new RoomServerOptions { RoomsCreatedPerMinute = 3, MaxEmptyRoomTtlSeconds = 5 });
        var hoarder = harness.CreateClient();
        hoarder.Connect();
        Assert.True(harness.RunUntil(() => hoarder.IsConnectedAndReady));
        var failures = new List<ErrorCode>();
        hoarder.JoinRoomFailed += (code, _) => failures.Add(code);
        for (var i = 0; i < 5; i++)
        {
            // Unique names so that nothing is joined, and a 24-day empty-room lifetime asked for.
            hoarder.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["n"] = i }, new RoomOptions { Name = "r" + i, EmptyRoomTtl = 24 * 86_400_000 });
            // The first three turns end in a room and the fourth ends with a failure.
            Assert.True(harness.RunUntil(() => hoarder.InRoom || failures.Count > 0));
            if (hoarder.InRoom)
            {
                hoarder.LeaveRoom();
                // The next join must start from outside a room, so the leave has to be complete
                // first.
                Assert.True(harness.RunUntil(() => hoarder.State == ClientState.ConnectedToMaster));
            }
            else
            {
                // On the fifth turn the list already holds the fourth refusal, so the wait above
                // can end before the fifth answer is in. This short run gives that answer time to
                // arrive.
                harness.Run(0.05);
            }
        }

        Assert.Equal([ErrorCode.LimitReached, ErrorCode.LimitReached], failures);
        // The three rooms are empty by now but still within their five seconds.
        Assert.Equal(3, harness.Server.RoomCount);
        // The lifetime asked for is 24 × 86,400,000 = 2,073,600,000 ms, close to the largest int.
        // The server's cap of 5 s must win over it, so 5.2 s is enough for the last room to go as
        // well.
        harness.Run(5.2, step: 0.01);
        Assert.Equal(0, harness.Server.RoomCount);

        using var full = new TestRoomServer(options: new RoomServerOptions { MaxRooms = 1 });
        Joined(full);
        var second = full.CreateClient();
        ErrorCode? refused = null;
        second.JoinRoomFailed += (code, _) => refused = code;
        // The room made by Joined has no "other" property, so the filter matches nothing and the
        // call has to create a second room, which MaxRooms = 1 forbids.
        second.Connected += () => second.JoinRandomOrCreateRoom(new Dictionary<string, object?> { ["other"] = true }, null);
        second.Connect();
        Assert.True(full.RunUntil(() => refused is not null));
        Assert.Equal(ErrorCode.LimitReached, refused);
    }

    [Fact]
    public void A_refused_web_call_is_answered_as_a_call_even_under_the_error_throttle()
    {
        // SilentHooks never completes a web call, so the first call below holds the only pending
        // slot for the whole test.
        using var harness = new TestRoomServer(options: new RoomServerOptions { MaxPendingWebCalls = 1 }, webHooks: new SilentHooks());
        var client = Joined(harness);
        var answers = new List<WebRpcResponse>();
        client.WebRpcAnswered += answers.Add;
        client.WebRpc("set-stats", 1);
        client.WebRpc("set-stats", 2);
        client.WebRpc("set-stats", 3);
        client.WebRpc("../x", 4);
        // Four calls give three answers, because the first stays pending. A refusal swallowed by
        // the error throttle would leave its caller without an answer and this wait would fail.
        Assert.True(harness.RunUntil(() => answers.Count == 3));
        Assert.All(answers, a => Assert.Equal(-1, a.ReturnCode));
        Assert.All(answers, a => Assert.StartsWith("refused", a.DebugMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void One_address_cannot_take_every_connection_slot()
    {
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, new RoomServerOptions { MaxConnectionsPerAddress = 2 });
        // Each client has its own user id and parameters, so the address is what the three have in
        // common and the refusal cannot come from a repeated user.
        var clients = Enumerable.Range(0, 3).Select(i =>
        {
            var settings = new RoomClientSettings { AppVersion = "1.0" };
            settings.AuthValues.UserId = "default:p" + i;
            settings.AuthValues.AddAuthParameter("Signature", "default:s" + i).AddAuthParameter("Address", "default:a" + i);
            return new RoomClient(new UdpClientTransport("127.0.0.1", host.Port), settings);
        }).ToList();
        try
        {
            var refused = new List<string>();
            foreach (var client in clients)
            {
                client.Disconnected += (_, reason) => refused.Add(reason);
                client.Connect();
                // Clients connect one after another, each with its own five seconds, and each is
                // settled before the next begins. The first two therefore take the slots and the
                // third is the one refused.
                var end = DateTime.UtcNow.AddSeconds(5);
                while (!client.IsConnectedAndReady && client.State != ClientState.Disconnected && DateTime.UtcNow < end)
                {
                    client.Service();
                    Thread.Sleep(2);
                }
            }

            Assert.Equal(2, clients.Count(c => c.IsConnectedAndReady));
            Assert.Equal(["too many connections from this address"], refused);
        }
        finally
        {
            // Runs on a failed assertion too, and before the host is disposed, as the host's using
            // ends after this block.
            clients.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void A_receiver_that_stops_acknowledging_is_closed_instead_of_queued_for_without_end()
    {
        using var server = new UdpServerTransport(IPAddress.Loopback, 0) { MaxQueuedPerPeer = 200 };
        var handler = new CountingHandler();
        // In manual mode the client does its network work only when Poll is called, so the test
        // can make it fall silent by no longer polling.
        var client = new UdpClientTransport("127.0.0.1", server.Port, manual: true);
        var clientHandler = new CountingClientHandler();
        try
        {
            client.Connect();
            var end = DateTime.UtcNow.AddSeconds(5);
            // The handshake needs turns on both sides, so both are polled until the server reports
            // the connection. The deadline keeps a failed handshake from hanging the test.
            while (handler.Connected.Count == 0 && DateTime.UtcNow < end)
            {
                client.Poll(clientHandler);
                server.Poll(handler);
                server.Flush();
                Thread.Sleep(1);
            }

            // Assert.Single also returns the element, here the connection id the server sends to.
            var id = Assert.Single(handler.Connected);

            // The client is never polled again: nothing it receives is acknowledged.
            for (var i = 0; i < 5_000 && server.ConnectionCount > 0; i++)
            {
                // With no acknowledgement, reliable messages pile up for this peer. The limit of
                // 200 is passed long before 5,000 sends, and the loop ends as soon as the
                // connection is gone.
                server.Send(id, new byte[100], DeliveryChannel.Reliable);
                if (i % 50 == 0)
                {
                    // Sending alone does not let the server act on what has piled up, so every
                    // fiftieth turn flushes and polls it.
                    server.Flush();
                    server.Poll(handler);
                }
            }

            Assert.Equal(0, server.ConnectionCount);
        }
        finally
        {
            client.Dispose();
        }
    }

    [Fact]
    public void A_datagram_train_beyond_the_message_limit_is_never_reassembled()
    {
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0);
        var listener = new EventBasedNetListener();
        // The library is driven directly, without a RoomClient, so the test alone decides what is
        // sent. The connection still has to pass the server's handshake, which the assertion on
        // ConnectionState confirms before anything is measured.
        var raw = new NetManager(listener, new Rooms.Security.DatagramAuthLayer { ClientCookies = Rooms.Security.ConnectCookies.ForClient() }) { AutoRecycle = true };
        raw.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        try
        {
            var peer = raw.Connect(new IPEndPoint(IPAddress.Loopback, host.Port), "dovra-rooms/1");
            var end = DateTime.UtcNow.AddSeconds(5);
            while (peer.ConnectionState != ConnectionState.Connected && DateTime.UtcNow < end)
            {
                raw.PollEvents();
                Thread.Sleep(5);
            }

            Assert.Equal(ConnectionState.Connected, peer.ConnectionState);
            // Taken after the handshake, so that nothing received while connecting counts as part
            // of the train.
            var before = host.Server.MessagesIn;
            // This is far larger than one datagram, so LiteNetLib splits it into fragments that
            // the receiver would have to put together again.
            peer.Send(new byte[400_000], DeliveryMethod.ReliableOrdered);
            // The loop runs the full two seconds without an early exit, because the test is about
            // something that must not happen.
            end = DateTime.UtcNow.AddSeconds(2);
            while (DateTime.UtcNow < end)
            {
                raw.PollEvents();
                Thread.Sleep(5);
            }

            // Without the fragment limit the server would take the whole train in, then close the connection for it.
            Assert.Equal(before, host.Server.MessagesIn);
        }
        finally
        {
            raw.Stop();
        }
    }

    [Fact]
    public void A_stalled_log_reader_does_not_hold_the_server_up()
    {
        // Declared before the host and so disposed after it, which keeps the event usable for as
        // long as the log callback can still run.
        using var stall = new ManualResetEventSlim();
        var written = 0;
        using var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, log: _ =>
        {
            // Counted before blocking, so the reader that is stuck in its first line has already
            // been counted.
            Interlocked.Increment(ref written);
            stall.Wait();
        });
        try
        {
            // Garbage for the library and the core to complain about.
            using (var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp))
            {
                // The fixed seed sends the same junk on each run.
                var random = new Random(5);
                var junk = new byte[200];
                for (var i = 0; i < 2000; i++)
                {
                    random.NextBytes(junk);
                    socket.SendTo(junk, new IPEndPoint(IPAddress.Loopback, host.Port));
                }
            }

            // Joining logs a line ("room ... created"): with the reader stalled the server must go on regardless.
            var settings = new RoomClientSettings { AppVersion = "1.0" };
            settings.AuthValues.UserId = "default:p";
            settings.AuthValues.AddAuthParameter("Signature", "default:s").AddAuthParameter("Address", "default:a");
            using var client = new RoomClient(new UdpClientTransport("127.0.0.1", host.Port), settings);
            client.Connected += () => client.JoinRandomOrCreateRoom(null, null);
            client.Connect();
            var end = DateTime.UtcNow.AddSeconds(5);
            while (!client.InRoom && DateTime.UtcNow < end)
            {
                client.Service();
                Thread.Sleep(2);
            }

            Assert.True(client.InRoom);
            // One call shows that a line did reach the reader, and that no second call was made
            // while the first was blocked.
            Assert.Equal(1, Volatile.Read(ref written));
        }
        finally
        {
            // Releases the blocked callback before the host is disposed, which could otherwise be
            // left waiting for it.
            stall.Set();
        }
    }

    [Fact]
    public void The_log_lets_a_bounded_number_of_lines_through_each_second_and_says_how_many_it_dropped()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The block ends before the lines are counted, so the count is taken once the log is
        // closed.
        using (var log = new ServerLog(lines.Enqueue, linesPerSecond: 50))
        {
            for (var i = 0; i < 5000; i++)
            {
                // The whole loop has to fit in one second of the log's limit. Then 50 lines pass
                // and 5,000 - 50 = 4,950 are dropped.
                log.Add("bad datagram " + i);
            }

            // Waits until the second of the flood is over, so that the next line is let through
            // again.
            Thread.Sleep(1100);
            log.Add("after the flood");
            Assert.True(SpinWait.SpinUntil(() => lines.Contains("after the flood"), 2000));
            Assert.Equal(4950, log.Dropped);
        }

        // 50 lines of the flood, one that reports the 4,950 dropped, and "after the flood" make
        // 52.
        Assert.Equal(52, lines.Count);
        Assert.Contains(lines, l => l.StartsWith("log: 4950 lines dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_datagram_flood_writes_little_log_and_never_drops_the_stats_line()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using (var host = RoomServerHost.StartUdp(IPAddress.Loopback, 0, log: lines.Enqueue, statsInterval: TimeSpan.FromSeconds(1)))
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
            var random = new Random(12);
            var junk = new byte[120];
            var target = new IPEndPoint(IPAddress.Loopback, host.Port);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // 3.6 s leaves room for three stats lines at one a second, with 0.6 s to spare for a
            // slow start.
            while (watch.Elapsed < TimeSpan.FromSeconds(3.6))
            {
                for (var i = 0; i < 50; i++)
                {
                    // Fills the whole buffer first; the first byte is then replaced by a value
                    // from 0 to 31, as the upper bound of Next is exclusive.
                    random.NextBytes(junk);

                    // Packet kinds the library answers or complains about.
                    junk[0] = (byte)random.Next(0, 32);
                    socket.SendTo(junk, target);
                }

                Thread.Sleep(1);
            }
        }

        Assert.True(lines.Count(l => l.StartsWith("rooms ", StringComparison.Ordinal)) >= 3, string.Join("\n", lines.Take(20)));
        // 3.6 × 1024 allows about 3,686 characters, an average of 1,024 for each second of the
        // flood, stats lines included.
        Assert.InRange(lines.Sum(l => l.Length), 0, 3.6 * 1024);
    }

    [Fact]
    public void The_librarys_lines_are_held_back_in_a_flood_but_never_an_exception_it_caught()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using (var log = new ServerLog(lines.Enqueue))
        {
            var adapter = new LiteNetLogAdapter(log);
            for (var i = 0; i < 50; i++)
            {
                // All 50 calls fall within one ten-second span, so only the first
                // LinesPerTenSeconds of them get through.
                adapter.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
            }

            // Comes when the allowance is already used up, so it can reach the log only by being
            // exempt from it.
            adapter.WriteNet(NetLogLevel.Error, "[NM] SocketReceiveThread error: System.NullReferenceException: at ...");
            Assert.Equal(50 - LiteNetLogAdapter.LinesPerTenSeconds, adapter.HeldBack);
        }

        // The one extra line is the exception. The default rate of ServerLog must stay high enough
        // to pass all of these, or this count would fall short.
        Assert.Equal(LiteNetLogAdapter.LinesPerTenSeconds + 1, lines.Count);
        Assert.Contains(lines, l => l.Contains("NullReferenceException", StringComparison.Ordinal));
    }

    /// <summary>
    /// Connects a client and returns it once it is in a room. With no filter it takes any room open
    /// to it and creates one otherwise, so a second call normally joins the first client's room.
    /// Players already there may not have heard of the newcomer yet, which is why tests wait on
    /// their PlayerList.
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
    /// Forwarded events and properties complete at once, so only web calls stay pending. Their task
    /// ignores the cancellation token as well and never ends by itself.
    /// </summary>
    private sealed class SilentHooks : IWebHookSink
    {
        public Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken) => Task.CompletedTask;

        public Task ForwardPlayerPropertiesAsync(WebHookContext context, int targetActor, IReadOnlyDictionary<string, object?> properties, CancellationToken cancellationToken) =>
            Task.CompletedTask;

        // A game server that never answers.
        public Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken) =>
            new TaskCompletionSource<WebRpcResult>().Task;
    }

    /// <summary>
    /// Keeps the ids of the connections made, which the test needs for sending. Closing is read
    /// from the transport's ConnectionCount, so the other callbacks do nothing.
    /// </summary>
    private sealed class CountingHandler : IServerTransportHandler
    {
        public List<int> Connected { get; } = [];

        public void OnConnected(int connectionId, string remote) => Connected.Add(connectionId);

        public void OnDisconnected(int connectionId, string reason)
        {
        }

        public void OnReceived(int connectionId, ReadOnlyMemory<byte> data, DeliveryChannel channel)
        {
        }
    }

    /// <summary>
    /// Poll needs a handler, but the test looks only at the server's side.
    /// </summary>
    private sealed class CountingClientHandler : IClientTransportHandler
    {
        public void OnConnected()
        {
        }

        public void OnDisconnected(DisconnectCause cause, string reason)
        {
        }

        public void OnReceived(ReadOnlyMemory<byte> data, DeliveryChannel channel)
        {
        }
    }
}
