/*
 * Runs the client with short limits from Quick against servers that fail, recover, stay silent or
 * are not there. Each test counts what reached the server and then reads client.Reach, which tells
 * whether the server answered and, if not, why. An attempt is followed by at most two retries, so
 * three requests is the most one call makes. The Client helper builds the client, and the
 * transport passed to it carries the retry rules.
 */
using System.Net;
using System.Net.Sockets;
using Game.Server;
using Game.Settings;
using Game.Tests.Server.Support;

namespace Game.Tests.Server;

/// <summary>Time-outs and retries of the game-server reads, against real sockets, with the state the menus read.</summary>
public sealed class ReadResilienceTests
{
    // Short pauses and time-outs, so the cases run quickly; what is checked is what happens, not how long it took.
    private static readonly ReadResilience Quick = new()
    {
        AttemptTimeout = TimeSpan.FromMilliseconds(300),
        Retries = 2,
        FirstDelay = TimeSpan.FromMilliseconds(20),
        TotalTimeout = TimeSpan.FromSeconds(30),
    };

    private readonly RecordingLog _log = new();

    /// <summary>
    /// 502 and 503 use up both retries, 1 + 2 = 3 requests. The other statuses, 429 included, are
    /// final after one.
    /// </summary>
    [Theory]
    [InlineData(503, 3, false)]
    [InlineData(502, 3, false)]
    [InlineData(429, 1, false)]
    [InlineData(404, 1, false)]
    [InlineData(401, 1, false)]
    [InlineData(200, 1, true)]
    public async Task Only_failures_that_may_pass_are_tried_again(int status, int expectedRequests, bool success)
    {
        using var server = new LocalGameServer(_ => (status, """{"data":{"a":"b"},"isSuccess":true}"""));
        using var http = new HttpClientGetClient(Quick);
        var client = Client(server.BaseUrl, http);

        var reply = await client.GetConfiguration("0xabc");

        Assert.Equal(success, reply.IsSuccess);
        Assert.Equal(expectedRequests, server.Requests.Count);
        // A server that answers with an error is still reachable; the state is about contact, not
        // success.
        Assert.Equal(ReachState.Reachable, client.Reach.State);
    }

    [Fact]
    public async Task A_server_that_recovers_within_the_retries_gives_its_answer()
    {
        var calls = 0;
        // The counter gives 1 and 2 for the failing answers and 3 for the good one, which is the
        // last attempt allowed. Interlocked keeps the count right if requests are handled on
        // different threads.
        using var server = new LocalGameServer(_ => Interlocked.Increment(ref calls) < 3 ? (503, "{}") : (200, """{"data":{"a":"b"},"isSuccess":true}"""));
        using var http = new HttpClientGetClient(Quick);

        var reply = await Client(server.BaseUrl, http).GetConfiguration("0xabc");

        Assert.True(reply.IsSuccess);
        Assert.Equal("b", reply.Data!["a"]);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_each_attempt_and_says_so()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = 0;
        using var stop = new CancellationTokenSource();
        var sockets = new List<Socket>();
        var accept = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Accepts and then stays silent. Holding the socket in the list keeps the
                    // connection open, so the client has to run into its own time-out.
                    sockets.Add(await listener.AcceptSocketAsync(stop.Token));
                    Interlocked.Increment(ref accepted);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
        using var http = new HttpClientGetClient(Quick);
        var client = Client($"http://127.0.0.1:{port}/", http);

        var reply = await client.GetAuth("0xabc");

        Assert.False(reply.IsSuccess);
        Assert.Equal(ReachState.Unreachable, client.Reach.State);
        // The reason names the limit of one attempt, 300 ms written as 0.3 s, not the time spent
        // on the whole call.
        Assert.Equal("no answer within 0.3 s", client.Reach.Reason);
        await stop.CancelAsync();
        // Once the accept task has ended, nothing else touches the counter or the list, so both
        // can be read without a lock.
        await accept;
        // Each attempt opens a connection of its own: 2 retries + 1 = 3.
        Assert.Equal(Quick.Retries + 1, accepted);
        sockets.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task A_closed_port_is_unreachable_in_words_and_a_later_answer_clears_it()
    {
        var port = LocalGameServer.FreePort();
        using var http = new HttpClientGetClient(Quick);
        var client = Client($"http://127.0.0.1:{port}/", http);
        var changes = 0;
        // Counts changes on this client's Reach. The failed call has to report one change.
        client.Reach.Changed += () => changes++;

        await client.GetAuth("0xabc");
        Assert.Equal((ReachState.Unreachable, "the connection was refused or the host cannot be reached"), (client.Reach.State, client.Reach.Reason));

        using var server = new LocalGameServer(_ => (200, """{"data":{"a":"b"},"isSuccess":true}"""));
        var reachable = Client(server.BaseUrl, http);
        await reachable.GetConfiguration("0xabc");
        // After an answer the reason must be null, not a leftover text.
        Assert.Equal((ReachState.Reachable, null), (reachable.Reach.State, reachable.Reach.Reason));
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Both base addresses point at the same server, so it does not matter which of them an
    /// endpoint uses.
    /// </summary>
    private GameServerClient Client(string baseUrl, IHttpGetClient http) =>
        new(new GameServerSettings { GameServerApiBase = baseUrl, MatchApiBase = baseUrl }, http, _log.Log);
}
