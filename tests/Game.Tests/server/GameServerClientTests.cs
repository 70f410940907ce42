/*
 * Checks the game-server client over real loopback sockets: the paths and headers it sends, and
 * how replies turn into a result with IsSuccess and Data. LocalGameServer records the requests and
 * answers through its Handler, which a test replaces before calling. Cases that need a broken or
 * unusual HTTP reply write the bytes themselves from a TcpListener. The failures covered here come
 * back as a reply without data, so the tests look at the reply and at the recorded log instead of
 * expecting exceptions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Server;
using Game.Settings;
using Game.Tests.Server.Support;
using Utils.Models.Responses;

namespace Game.Tests.Server;

public sealed class GameServerClientTests : IDisposable
{
    private const string Sign = "0xabc123";

    private readonly LocalGameServer _server;
    private readonly HttpClientGetClient _http = new();
    private readonly RecordingLog _log = new();
    private readonly GameServerClient _client;

    public GameServerClientTests()
    {
        _server = new LocalGameServer(_ => (200, """{"data":null,"isSuccess":true}"""));
        // The two base addresses differ in their first segment, so a recorded path shows which of
        // them an endpoint used.
        _client = new GameServerClient(
            new GameServerSettings { GameServerApiBase = _server.BaseUrl + "main/api/", MatchApiBase = _server.BaseUrl + "match/api/" },
            _http,
            _log.Log);
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Maps a key understood by Call to the exact raw path and query. Values are escaped: the id
    /// "b/1 x" becomes "b%2F1%20x", so its slash cannot add a path segment. In the rating list each
    /// id is escaped on its own while the separating comma stays.
    /// </summary>
    public static TheoryData<string, string> Endpoints => new()
    {
        { "configuration", "/main/api/v1/configuration" },
        { "auth", "/main/api/v1/users/user/auth" },
        { "birds", "/main/api/v1/birds" },
        { "bird", "/main/api/v1/birds/b%2F1%20x" },
        { "top", "/match/api/v1/games/top-players" },
        { "place", "/match/api/v1/games/current-place-and-top-game" },
        { "quests", "/main/api/v1/quests/quests-data/wingrush/b%2F1%20x" },
        { "earned", "/main/api/v1/users/earned-tokens" },
        { "history", "/match/api/v1/games/history?walletId=0xAbC%26x%3D1&page=0&limit=100" },
        { "goggles", "/main/api/v1/goggles" },
        { "rating", "/main/api/v1/games/rating-points?walletIds=0xA1,0xB%262" },
        { "powerups", "/main/api/v1/power-up" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Each_endpoint_asks_its_path_under_its_base_url(string endpoint, string expected)
    {
        await Call(endpoint, Sign);

        var request = Assert.Single(_server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal(expected, request.RawUrl);
        // GetRatingPoints takes no signature, so its request must not carry the header.
        if (endpoint == "rating")
        {
            Assert.False(request.Headers.ContainsKey("signature"));
        }
        else
        {
            Assert.Equal(Sign, request.Headers["signature"]);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public async Task Blank_signature_sends_no_header(string? sign)
    {
        await _client.GetBirds(sign);

        Assert.False(Assert.Single(_server.Requests).Headers.ContainsKey("signature"));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task Error_status_yields_no_data_even_with_a_valid_envelope_body(int status)
    {
        // The body would parse as a success, so the missing data can only come from the status.
        _server.Handler = _ => (status, """{"data":[{"_id":"b1"}],"isSuccess":true}""");

        var reply = await _client.GetBirds(Sign);

        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
        // An error status is an expected answer and must not be logged as an exception.
        Assert.Empty(_log.Exceptions);
    }

    [Theory]
    [InlineData("404 Not Found")]
    [InlineData("500 Internal Server Error")]
    public async Task Error_status_is_answered_without_reading_the_body(string statusLine)
    {
        // The peer announces a long body and never sends it: reading it would never finish.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is read back below.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var hold = new CancellationTokenSource();
        // Every connection gets the same: a server error is tried again (on a new connection), a 404 is not.
        var serve = Task.Run(async () =>
        {
            // Accepted sockets are kept open until the end; closing one early would end the body
            // and hide a client that waits for it.
            var sockets = new List<Socket>();
            try
            {
                while (!hold.IsCancellationRequested)
                {
                    var socket = await listener.AcceptSocketAsync(hold.Token);
                    sockets.Add(socket);
                    var buffer = new byte[4096];
                    await socket.ReceiveAsync(buffer);
                    // Announces 1,000,000 body bytes but sends only the first 8, so a client that
                    // reads the body stays waiting.
                    await socket.SendAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {statusLine}\r\nContent-Type: application/json\r\nContent-Length: 1000000\r\n\r\n{{\"data\":"));
                }
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                sockets.ForEach(socket => socket.Dispose());
            }
        });
        var client = new GameServerClient(new GameServerSettings { GameServerApiBase = $"http://127.0.0.1:{port}/api/" }, _http, _log.Log);

        var call = client.GetBirds(Sign);
        // The ten-second limit turns a client stuck on the body into a failed assertion instead of
        // a hung run.
        var finished = await Task.WhenAny(call, Task.Delay(TimeSpan.FromSeconds(10)));

        Assert.Same(call, finished);
        var reply = await call;
        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
        // Cancelling ends the accept loop, and awaiting the task lets its finally block dispose
        // the sockets before the listener goes.
        await hold.CancelAsync();
        await serve;
    }

    [Fact]
    public async Task Envelope_with_null_data_is_no_success()
    {
        // The envelope claims success, but success depends on data being present.
        _server.Handler = _ => (200, """{"data": null, "isSuccess": true}""");

        var reply = await _client.GetBirds(Sign);

        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
    }

    [Fact]
    public async Task Envelope_with_an_empty_array_is_a_success_whatever_the_server_says()
    {
        // The reverse case: the server says false, yet an empty array is data and so counts as
        // success.
        _server.Handler = _ => (200, """{"data": [], "isSuccess": false}""");

        var reply = await _client.GetBirds(Sign);

        Assert.True(reply.IsSuccess);
        Assert.Empty(reply.Data!);
    }

    /// <summary>
    /// In order: a JSON null instead of an envelope, a number where the id is a text, a body that
    /// is not JSON, and no body at all.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"data\": [{\"_id\": 12}]}")]
    [InlineData("<html>gateway</html>")]
    [InlineData("")]
    public async Task Unusable_envelope_body_is_logged_as_an_exception_and_yields_no_data(string body)
    {
        _server.Handler = _ => (200, body);

        var reply = await _client.GetBirds(Sign);

        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
        Assert.Single(_log.Exceptions);
    }

    [Fact]
    public async Task Reply_longer_than_the_limit_is_refused_as_unreadable()
    {
        using var small = new HttpClientGetClient { MaxResponseBytes = 64 };
        var client = new GameServerClient(new GameServerSettings { GameServerApiBase = _server.BaseUrl + "main/api/" }, small, _log.Log);
        // A hundred letters in the id alone push the body over the 64-byte limit.
        _server.Handler = _ => (200, $$"""{"data":[{"_id":"{{new string('b', 100)}}"}],"isSuccess":true}""");

        var reply = await client.GetBirds(Sign);

        Assert.False(reply.IsSuccess);
        Assert.Contains("InvalidDataException", Assert.Single(_log.Exceptions), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Chunked_reply_longer_than_the_limit_is_refused_as_unreadable()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var socket = await listener.AcceptSocketAsync();
            await socket.ReceiveAsync(new byte[4096]);
            var chunk = new string('x', 100);
            // The chunk size is hexadecimal: 64 means 100 bytes, the length of the chunk. No
            // Content-Length is sent, so the limit of 64 has to be applied while the body is read.
            await socket.SendAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n64\r\n{chunk}\r\n0\r\n\r\n"));
        });
        using var small = new HttpClientGetClient { MaxResponseBytes = 64 };
        var client = new GameServerClient(new GameServerSettings { GameServerApiBase = $"http://127.0.0.1:{port}/api/" }, small, _log.Log);

        var reply = await client.GetBirds(Sign);
        // Awaiting the serving task brings out a failure on that side instead of losing it.
        await serve;

        Assert.False(reply.IsSuccess);
        Assert.Contains("longer than 64", Assert.Single(_log.Exceptions), StringComparison.Ordinal);
    }

    [Fact]
    public async Task History_reply_is_a_bare_body()
    {
        // This endpoint has no data/isSuccess envelope; the body itself is the data.
        _server.Handler = _ => (200, """{"result":[{"gameType":"Ordinal","users":[]}],"total":1,"pagination":{"page":0,"limit":100}}""");

        var reply = await _client.GetHistory(Sign, "0xAbC");

        Assert.True(reply.IsSuccess);
        Assert.Equal(1, reply.Data!.Total);
        Assert.Equal(GameType.Ordinal, Assert.Single(reply.Data.Result!).GameType);
    }

    [Fact]
    public async Task Bare_null_body_is_no_success_and_no_exception()
    {
        // For an enveloped endpoint the same body is logged as an exception; here it simply means
        // no data.
        _server.Handler = _ => (200, "null");

        var reply = await _client.GetHistory(Sign, "0xAbC");

        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
        Assert.Empty(_log.Exceptions);
    }

    [Fact]
    public async Task Configuration_reads_a_map_of_texts()
    {
        _server.Handler = _ => (200, """{"data":{"minVersion":"1.2","mode":"x"},"isSuccess":true}""");

        var reply = await _client.GetConfiguration(Sign);

        Assert.Equal("1.2", reply.Data!["minVersion"]);
    }

    [Fact]
    public async Task Unreachable_server_yields_no_data_and_throws_nothing()
    {
        // FreePort supplies a port number with no server started on it, so the request gets no
        // answer.
        var client = new GameServerClient(new GameServerSettings { GameServerApiBase = $"http://127.0.0.1:{LocalGameServer.FreePort()}/api/" }, _http, _log.Log);

        var reply = await client.GetAuth(Sign);

        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
    }

    [Fact]
    public async Task Malformed_base_url_yields_no_data_and_throws_nothing()
    {
        var client = new GameServerClient(new GameServerSettings { GameServerApiBase = "not a url/" }, _http, _log.Log);

        var reply = await client.GetAuth(Sign);

        Assert.False(reply.IsSuccess);
        Assert.Null(reply.Data);
    }

    /// <summary>
    /// Line breaks, a NUL and a space inside the value. Each must stop the call before anything is
    /// sent, so that a signature cannot add a header line of its own.
    /// </summary>
    [Theory]
    [InlineData("0xab\r\nX-Injected: 1")]
    [InlineData("0xab\nX-Injected: 1")]
    [InlineData("0xab\u0000")]
    [InlineData("0xab cd")]
    public async Task Signature_a_header_cannot_carry_sends_no_request(string sign)
    {
        var reply = await _client.GetBirds(sign);

        Assert.False(reply.IsSuccess);
        Assert.Empty(_server.Requests);
        // The warning has to say what happened without quoting the signature, hence the check for
        // its first characters.
        Assert.Contains(_log.Lines, line => line.Level == Engine.Logging.LogLevel.Warning && !line.Message.Contains("0xab", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Engine_http_service_can_carry_the_requests()
    {
        // Runs the same client over the engine's HTTP service through an adapter, to show that
        // both transports agree on data, error status and the signature header.
        using var http = new Engine.Net.HttpService();
        var client = new GameServerClient(
            new GameServerSettings { GameServerApiBase = _server.BaseUrl + "main/api/" },
            new EngineHttpGetClient(http),
            _log.Log);
        _server.Handler = _ => (200, """{"data":[{"_id":"b1"}],"isSuccess":true}""");

        var reply = await client.GetBirds(Sign);
        // The handler is replaced between the calls, so the second one meets an error status; its
        // blank signature also has to send no header.
        _server.Handler = _ => (500, """{"data":[{"_id":"b1"}],"isSuccess":true}""");
        var failed = await client.GetBirds(" ");

        Assert.Equal("b1", Assert.Single(reply.Data!).Id);
        Assert.Null(failed.Data);
        Assert.Equal(Sign, _server.Requests[0].Headers["signature"]);
        Assert.False(_server.Requests[1].Headers.ContainsKey("signature"));
    }

    [Fact]
    public async Task Debug_lines_never_carry_the_signature()
    {
        const string secret = "0xDEADBEEF00112233";
        // The server echoes the signature as the wallet id, so logging the reply body would expose
        // it just as logging the request header would.
        _server.Handler = request => (200, $$"""{"data":{"_id":"u1","walletId":"{{request.Headers["signature"]}}"},"isSuccess":true}""");

        var reply = await _client.GetAuth(secret);

        Assert.True(reply.IsSuccess);
        // Makes sure the request was logged at all; without this, an empty log would pass the next
        // check.
        Assert.Contains(_log.Lines, line => line.Message.Contains("v1/users/user/auth", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, line => (line.Message + line.StackTrace).Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Turns an endpoint key into a call, using arguments with reserved characters so that escaping
    /// shows in the path. GetQuests takes the id before the signature, unlike GetBirdById. An
    /// unknown key throws, so a row without a matching case fails.
    /// </summary>
    private Task Call(string endpoint, string sign) => endpoint switch
    {
        "configuration" => _client.GetConfiguration(sign),
        "auth" => _client.GetAuth(sign),
        "birds" => _client.GetBirds(sign),
        "bird" => _client.GetBirdById(sign, "b/1 x"),
        "top" => _client.GetTopPlayers(sign),
        "place" => _client.GetCurrentPlace(sign),
        "quests" => _client.GetQuests("b/1 x", sign),
        "earned" => _client.GetEarnedTokens(sign),
        "history" => _client.GetHistory(sign, "0xAbC&x=1"),
        "goggles" => _client.GetGoggles(sign),
        "rating" => _client.GetRatingPoints(["0xA1", "0xB&2"]),
        "powerups" => _client.GetPowerUps(sign),
        _ => throw new ArgumentOutOfRangeException(nameof(endpoint)),
    };
}
