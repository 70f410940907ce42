using System.Diagnostics;
using System.Globalization;
using Game.Settings;
using Gameplay;
using GameServer;
using GameServer.Auth;
using Microsoft.Extensions.Logging;
using Nethereum.Signer;
using Rooms.Server;

// Throughput of the game server's three hot paths, run by hand (figures, not tests):
//   signin             on one thread: signers of sign-in messages recovered per second (every signature new), and
//                      session tokens checked per second (what a room server does, offline, for each connection)
//   birds              GET api/v1/birds with a session token over loopback HTTP, 64 at a time
//   setstats [DB]      set-stats reports through the room server's gateway, 32 at a time, each a new room;
//                      DB is a SQLite path (default: a temporary file) or a PostgreSQL connection string
//   cached [SECONDS]   the cached reads (GET api/v1/birds with a session token, GET match/api/v1/games/top-players),
//                      each beside a bare Kestrel endpoint serving the same bytes, in the same run: the load comes
//                      from wrk (Debian's wrk) in its own process, and each server's CPU time is read from /proc
// The server runs in a child process ("serve"), so "per server CPU second" divides by the CPU time the server
// alone used; the load generator's own cost is not counted.
var what = args.Length > 0 ? args[0] : "all";
if (what == "serve")
{
    await Serve(args[1], args[2]);
    return;
}

if (what == "serve-bare")
{
    await BareEndpoint.Serve(args[1], args[2]);
    return;
}

if (what == "cached")
{
    await CachedReads.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10);
    return;
}

if (what is "signin" or "all")
{
    SignIn();
}

if (what is "birds" or "all")
{
    await Birds();
}

if (what is "setstats" or "all")
{
    await SetStats(args.Length > 1 ? args[1] : null);
}

static void SignIn()
{
    const int count = 4000;
    var signer = new EthereumMessageSigner();
    var now = DateTimeOffset.UtcNow;
    var signed = Enumerable.Range(0, count).Select(i =>
    {
        var key = EthECKey.GenerateKey();
        var message = new WalletConnect.Protocol.SiweMessage
        {
            Domain = "127.0.0.1:5080",
            Address = key.GetPublicAddress(),
            Statement = Protocol.SignIn.SignInGreeting.Text,
            Uri = "http://127.0.0.1:5080/api/v1/users/user/sign-in",
            ChainId = 137,
            Nonce = i.ToString("x16", CultureInfo.InvariantCulture),
            IssuedAt = now,
            ExpirationTime = now.AddMinutes(10),
        }.ToMessage();
        return (message, signer.EncodeUTF8AndSign(message, key));
    }).ToArray();
    for (var i = 0; i < 200; i++)
    {
        SignatureVerifier.RecoverMessage(signed[i].message, signed[i].Item2);
    }

    var watch = Stopwatch.StartNew();
    foreach (var (message, signature) in signed)
    {
        if (SignatureVerifier.RecoverMessage(message, signature) is null)
        {
            throw new InvalidOperationException("a signature did not recover");
        }
    }

    Print($"signin: {count / watch.Elapsed.TotalSeconds:F0} fresh sign-in message recoveries per second on one thread");

    using var key = Protocol.SignIn.SessionKey.Create();
    using var check = key.PublicOnly();
    var tokens = Enumerable.Range(0, count).Select(i => Protocol.SignIn.SessionTokens.Issue(new Protocol.SignIn.SessionClaims
    {
        UserId = i.ToString("x24", CultureInfo.InvariantCulture),
        Wallet = "0x79868d30d93af40c08e65de914d5b08aa1d2153a",
        SessionId = i.ToString("x32", CultureInfo.InvariantCulture),
        IssuedAt = now,
        ExpiresAt = now.AddMinutes(10),
    }, key)).ToArray();
    watch.Restart();
    foreach (var token in tokens)
    {
        if (!Protocol.SignIn.SessionTokens.Read(token, _ => check, Protocol.SignIn.SessionClaims.PlayerAudience, now).IsValid)
        {
            throw new InvalidOperationException("a token did not hold");
        }
    }

    Print($"tokens: {count / watch.Elapsed.TotalSeconds:F0} session tokens checked per second on one thread (ES256, offline)");
}

static async Task Birds()
{
    var folder = Temp();
    using var host = await ServerProcess.Start(Path.Combine(folder, "bench.db"), folder);
    using var http = Client(host.BaseAddress);
    var signature = await BenchSignIn.Demo(http);
    await Get(http, "api/v1/users/user/auth", signature);
    var (requests, seconds, cpu) = await Load(host, 64, TimeSpan.FromSeconds(6), async () => await Get(http, "api/v1/birds", signature));
    Print($"birds: {requests / seconds:F0} requests/s with 64 in flight; {requests / cpu:F0} per server CPU second ({Environment.ProcessorCount} cores)");
    Directory.Delete(folder, recursive: true);
}

static async Task SetStats(string? database)
{
    var folder = Temp();
    using var host = await ServerProcess.Start(database ?? Path.Combine(folder, "bench.db"), folder);
    using var http = Client(host.BaseAddress);
    using var gateway = new GameServerGateway(host.BaseAddress, key: File.ReadAllText(Path.Combine(folder, GameServer.Rooms.RoomsKeyFile.DefaultFileName)).Trim());
    var players = new List<(string Id, string Bird)>();
    for (var i = 0; i < 256; i++)
    {
        var auth = await GetJson(http, "api/v1/users/user/auth", await BenchSignIn.As(http, EthECKey.GenerateKey()));
        var data = auth.RootElement.GetProperty("data");
        players.Add((data.GetProperty("_id").GetString()!, data.GetProperty("birds")[0].GetString()!));
    }

    var next = 0;
    var (requests, seconds, cpu) = await Load(host, 32, TimeSpan.FromSeconds(6), async () =>
    {
        var n = Interlocked.Increment(ref next);
        var (id, bird) = players[n % players.Count];
        var room = "bench-" + n.ToString(CultureInfo.InvariantCulture);
        var payload = new SetStatsPayload(room, [1, 9, 2, 4, 60, 0, 0], 4, [], new Dictionary<string, int>()).ToPayload();
        var context = new WebHookContext(room, 1, id, "0.1")
        {
            Room = new RoomSnapshot(
                new Dictionary<string, object?> { ["mode"] = "ffa", ["ranked"] = "false", ["startGameplay"] = 10.0, ["score_1001"] = 4, ["score_change_time_1001"] = 1L },
                new Dictionary<string, object?> { ["BirdId"] = bird },
                1,
                [new RoomObjectSnapshot(1001, 1, "Bird", [false, null])],
                190.0),
        };
        var answer = await gateway.WebRpcAsync(context, "set-stats", payload, CancellationToken.None);
        if (answer.DebugMessage != "recorded")
        {
            throw new InvalidOperationException("not recorded: " + answer.DebugMessage);
        }
    });
    Print($"setstats ({(database is null ? "Sqlite" : "the given database")}): {requests / seconds:F0} reports recorded/s with 32 in flight; {requests / cpu:F0} per server CPU second");
    Directory.Delete(folder, recursive: true);
}

// Keeps a fixed number of requests in flight: each loop sends its next request only after the
// previous one has finished. For example, 60,000 requests in 6 s of wall time and 12 s of server
// CPU time give 10,000 requests per second and 5,000 per CPU second. An exception from a request
// ends its loop and surfaces from WhenAll once the other loops are done.
static async Task<(long Requests, double Seconds, double CpuSeconds)> Load(ServerProcess server, int parallel, TimeSpan duration, Func<Task> request)
{
    // One second of warm-up, then the measured window.
    var until = DateTime.UtcNow + TimeSpan.FromSeconds(1);
    await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
    {
        while (DateTime.UtcNow < until)
        {
            await request();
        }
    }));

    // Read after WhenAll has seen the last warm-up request finish, so the server's startup and
    // warm-up CPU time is subtracted below.
    var cpuBefore = server.CpuTime;
    var watch = Stopwatch.StartNew();
    long count = 0;
    await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
    {
        // The time is checked only before a request starts; one that is under way at the deadline
        // still finishes and is counted.
        while (watch.Elapsed < duration)
        {
            await request();
            Interlocked.Increment(ref count);
        }
    }));
    // Taken after the last request has finished, not assumed to be the requested duration: if the
    // last one ends 40 ms late, a 6 s window is divided as 6.04 s.
    var seconds = watch.Elapsed.TotalSeconds;
    return (count, seconds, (server.CpuTime - cpuBefore).TotalSeconds);
}

static async Task Serve(string database, string folder)
{
    await using var host = await GameServerHost.StartAsync(
        new GameServerOptions
        {
            Database = database,
            DataFolder = folder,
            Development = true,
            SignUpsPerMinute = 0, // the set-stats load signs up its 256 players at once
            DemoAddress = new GameServerSettings().DemoAccountNumber,
            BotWallets = ["0x89b674320FcEceb8F12e94Eab8327D6b45605465", "0x0Df68055d69633426e4e662FAbc3c2641777F3E4", "0x2595bfB0024cFe11Fa431e54565b314845C506fb"],
            MinimumLogLevel = LogLevel.Information,
        },
        ["http://127.0.0.1:0"]);
    Console.WriteLine("listening " + host.BaseAddress);
    await Console.In.ReadLineAsync();
}

// The limit of 256 connections lies above the 64 requests in flight, so requests do not queue in
// the client for a connection.
static HttpClient Client(Uri root) =>
    new(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = root };

static async Task Get(HttpClient http, string path, string signature)
{
    using var request = new HttpRequestMessage(HttpMethod.Get, path);
    request.Headers.Add("signature", signature);
    using var response = await http.SendAsync(request);
    // An error status throws, which stops the load instead of counting a failed request.
    response.EnsureSuccessStatusCode();
    await response.Content.ReadAsByteArrayAsync();
}

static async Task<System.Text.Json.JsonDocument> GetJson(HttpClient http, string path, string signature)
{
    using var request = new HttpRequestMessage(HttpMethod.Get, path);
    request.Headers.Add("signature", signature);
    using var response = await http.SendAsync(request);
    response.EnsureSuccessStatusCode();
    // The body is read into a string before the response is disposed on return, so the document
    // does not depend on the connection.
    return System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
}

static string Temp()
{
    // The GUID keeps simultaneous runs apart. The caller deletes the folder.
    var folder = Path.Combine(Path.GetTempPath(), "dovra-gs-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(folder);
    return folder;
}

static void Print(string line) => Console.WriteLine(line);
