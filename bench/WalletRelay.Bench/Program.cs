using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using TestSupport;
using WalletRelay;

// Abuse probes against the wallet relay, run by hand (figures, not tests):
//   flood [SECONDS]   100 sockets from one address publish tiny messages (ttl 30 days) to new topics as fast as the relay takes
//                     them; meanwhile and afterwards an honest app and wallet from another address try to pair
//   big [SECONDS]     50 sockets from one address publish 100 KB messages to topics nobody subscribes to; memory
//                     before, after, and once their retention and a sweep have passed
//   slow [SECONDS]    a subscriber to 20 topics that never reads while 10 other addresses publish 100 KB messages to
//                     them; then it reads: how many it got, whether it was closed, and (reconnected) how many were lost
//   all               the three, each against a fresh relay
// Options after the scenario: --redis HOST:PORT (the relay keeps its topics in Redis).
// The relay runs in a child process ("serve"), so its memory is its own.
var what = args.Length > 0 ? args[0] : "all";
if (what == "serve")
{
    await Serve(args[1..]);
    return;
}

var seconds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 0;
var relayOptions = args.SkipWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
if (what == "honest")
{
    using var relay = await RelayProcess.Start(relayOptions);
    Console.WriteLine($"honest pairing on an idle relay: {await HonestPairing(relay.Url) ?? "paired"}");
}

if (what is "flood" or "all")
{
    await Flood(seconds > 0 ? seconds : 30, relayOptions);
}

if (what is "big" or "all")
{
    await Big(seconds > 0 ? seconds : 5, relayOptions);
}

if (what is "slow" or "all")
{
    await Slow(seconds > 0 ? seconds : 50, relayOptions);
}

static async Task Serve(string[] options)
{
    await using var server = await WalletRelayServer.StartAsync("http://127.0.0.1:0", o =>
    {
        for (var i = 0; i < options.Length; i++)
        {
            switch (options[i])
            {
                case "--redis" when i + 1 < options.Length:
                    o.Redis = options[++i];
                    break;
                default:
                    throw new ArgumentException("unknown relay option " + options[i]);
            }
        }
    });
    Console.WriteLine("listening " + server.Url);
    await Console.In.ReadLineAsync();
}

static async Task Flood(int seconds, string[] relayOptions)
{
    using var relay = await RelayProcess.Start(relayOptions);
    var before = relay.ResidentMegabytes;
    var tally = new Tally();
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
    var (loops, refusedSockets) = await StartLoops(relay.Url, 100, IPAddress.Parse("127.0.0.2"), 64, tally, i => Publish(NewTopic(), "flood-" + i, 2_592_000), stop.Token);

    var honestDuring = new List<string?>();
    while (!stop.IsCancellationRequested)
    {
        await Task.Delay(TimeSpan.FromSeconds(3));
        honestDuring.Add(await HonestPairing(relay.Url));
    }

    await Task.WhenAll(loops);
    var honestAfter = new List<string?>();
    for (var i = 0; i < 3; i++)
    {
        honestAfter.Add(await HonestPairing(relay.Url));
    }

    Console.WriteLine($"flood: {seconds} s, 100 sockets from 127.0.0.2 ({refusedSockets} refused at connect)");
    tally.Print();
    Console.WriteLine($"  honest pairings from 127.0.0.1: {Paired(honestDuring)} during the flood, {Paired(honestAfter)} after");
    Console.WriteLine($"  relay memory: {before:F0} MB before, {relay.ResidentMegabytes:F0} MB after, peak {relay.PeakMegabytes:F0} MB");
}

static async Task Big(int seconds, string[] relayOptions)
{
    using var relay = await RelayProcess.Start(relayOptions);
    var before = relay.ResidentMegabytes;
    var tally = new Tally();
    var payload = new string('b', 100 * 1024);
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
    var (loops, refusedSockets) = await StartLoops(relay.Url, 50, IPAddress.Parse("127.0.0.3"), 8, tally, i => Publish(NewTopic(), i + payload, 86400), stop.Token);
    await Task.WhenAll(loops);
    var after = relay.ResidentMegabytes;

    // Long enough for the short retention of topics nobody subscribed to and for the sweeps after it.
    await Task.Delay(TimeSpan.FromSeconds(95));
    Console.WriteLine($"big: {seconds} s, 50 sockets from 127.0.0.3 ({refusedSockets} refused at connect), 100 KB each to a new topic, ttl one day");
    tally.Print();
    Console.WriteLine($"  relay memory: {before:F0} MB before, {after:F0} MB after, {relay.ResidentMegabytes:F0} MB 95 s later, peak {relay.PeakMegabytes:F0} MB");
    Console.WriteLine($"  honest pairing afterwards: {await HonestPairing(relay.Url) ?? "paired"}");
}

static async Task Slow(int seconds, string[] relayOptions)
{
    using var relay = await RelayProcess.Start(relayOptions);
    var before = relay.ResidentMegabytes;
    var topics = Enumerable.Range(0, 20).Select(_ => NewTopic()).ToArray();
    var seed = RandomNumberGenerator.GetBytes(32);
    var reader = await RawRelaySocket.ConnectAsync(relay.Url, seed, IPAddress.Parse("127.0.0.4"));
    foreach (var topic in topics)
    {
        await reader.SubscribeAsync(topic);
    }

    // Ten publishers on ten addresses, each on its own socket, round the reader's twenty topics.
    var tally = new Tally();
    var payload = new string('s', 100 * 1024);
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
    var loops = new List<Task>();
    for (var p = 0; p < 10; p++)
    {
        var publisher = p;
        var (some, _) = await StartLoops(relay.Url, 1, IPAddress.Parse("127.0.0." + (10 + p)), 4, tally, i => Publish(topics[i % topics.Length], $"m{publisher}-{i}:" + payload, 300), stop.Token);
        loops.AddRange(some);
    }

    var samples = new List<string>();
    var watch = Stopwatch.StartNew();
    while (!stop.IsCancellationRequested)
    {
        await Task.Delay(TimeSpan.FromSeconds(10));
        samples.Add($"{watch.Elapsed.TotalSeconds:F0} s: {relay.ResidentMegabytes:F0} MB");
    }

    await Task.WhenAll(loops);
    var received = new HashSet<string>(StringComparer.Ordinal);
    var first = await ReadAll(reader, received);
    await reader.DisposeAsync();
    var firstCount = received.Count;
    var second = "not closed";
    if (first == "closed")
    {
        await using var again = await RawRelaySocket.ConnectAsync(relay.Url, seed, IPAddress.Parse("127.0.0.4"));
        foreach (var topic in topics)
        {
            await again.SendAsync($"{{\"id\":{Random.Shared.NextInt64(1, long.MaxValue)},\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\",\"params\":{{\"topic\":\"{topic}\"}}}}");
        }

        second = await ReadAll(again, received);
    }

    Console.WriteLine($"slow: {seconds} s, a subscriber on 127.0.0.4 to 20 topics that never reads, 100 KB messages from 10 other addresses");
    tally.Print();
    Console.WriteLine($"  relay memory: {before:F0} MB before, {string.Join(", ", samples)}, peak {relay.PeakMegabytes:F0} MB");
    Console.WriteLine($"  the reader then got {firstCount} messages and its socket was {first}; after reconnecting ({second}) {received.Count} distinct");
    Console.WriteLine($"  lost: {tally.Accepted - received.Count} of {tally.Accepted} accepted");
}

// Reads delivered messages until the relay closes the socket or 5 s pass in silence.
static async Task<string> ReadAll(RawRelaySocket socket, HashSet<string> received)
{
    while (true)
    {
        string? frame;
        try
        {
            frame = await socket.ReceiveAsync(TimeSpan.FromSeconds(5));
        }
        catch (OperationCanceledException)
        {
            return "open";
        }

        if (frame is null)
        {
            return "closed";
        }

        var at = frame.IndexOf("\"message\":\"m", StringComparison.Ordinal);
        if (at >= 0)
        {
            received.Add(frame.Substring(at + 11, frame.IndexOf(':', at + 11) - at - 11));
        }
    }
}

static async Task<(List<Task> Loops, int Refused)> StartLoops(string url, int sockets, IPAddress from, int window, Tally tally, Func<long, string> request, CancellationToken stop)
{
    var loops = new List<Task>();
    var refused = 0;
    long counter = 0;
    for (var i = 0; i < sockets; i++)
    {
        RawRelaySocket socket;
        try
        {
            socket = await RawRelaySocket.ConnectAsync(url, from: from);
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
            refused++;
            continue;
        }

        loops.Add(Loop(socket, window, tally, () => request(Interlocked.Increment(ref counter)), stop));
    }

    return (loops, refused);
}

// Keeps up to WINDOW requests outstanding on one socket and tallies every answer.
static async Task Loop(RawRelaySocket socket, int window, Tally tally, Func<string> request, CancellationToken stop)
{
    await using var _ = socket;
    using var slots = new SemaphoreSlim(window);
    var reading = Task.Run(async () =>
    {
        while (true)
        {
            string? answer;
            try
            {
                answer = await socket.ReceiveAsync(TimeSpan.FromSeconds(stop.IsCancellationRequested ? 3 : 60));
            }
            catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException)
            {
                return;
            }

            if (answer is null)
            {
                tally.Closed();
                return;
            }

            tally.Answer(answer);
            slots.Release();
        }
    });

    try
    {
        while (!stop.IsCancellationRequested)
        {
            await slots.WaitAsync(stop);
            await socket.SendAsync(request());
            tally.Sent();
        }
    }
    catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException or ObjectDisposedException)
    {
        // Stopped, or the relay closed the socket.
    }

    await reading;
}

// Null when an app and a wallet from 127.0.0.1 paired through the relay, else what went wrong.
static async Task<string?> HonestPairing(string url)
{
    try
    {
        await using var app = await RawRelaySocket.ConnectAsync(url);
        await using var wallet = await RawRelaySocket.ConnectAsync(url);
        var pairing = NewTopic();
        var proposal = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(600));
        await app.SendAsync($"{{\"id\":1,\"jsonrpc\":\"2.0\",\"method\":\"wc_proposeSession\",\"params\":{{\"pairingTopic\":\"{pairing}\",\"sessionProposal\":\"{proposal}\",\"attestation\":\"\"}}}}");
        if (await app.ReceiveAsync(TimeSpan.FromSeconds(5)) is not { } answer || !answer.Contains("\"result\":true", StringComparison.Ordinal))
        {
            return "proposal refused";
        }

        await wallet.SendAsync($"{{\"id\":2,\"jsonrpc\":\"2.0\",\"method\":\"irn_subscribe\",\"params\":{{\"topic\":\"{pairing}\"}}}}");
        await wallet.ReceiveAsync(TimeSpan.FromSeconds(5));
        return (await wallet.ReceiveAsync(TimeSpan.FromSeconds(5)))?.Contains(proposal, StringComparison.Ordinal) == true ? null : "proposal not delivered";
    }
    catch (OperationCanceledException)
    {
        return "no answer within 5 s";
    }
    catch (System.Net.WebSockets.WebSocketException e)
    {
        return e.Message;
    }
}

static string Paired(List<string?> attempts) =>
    $"{attempts.Count(a => a is null)} of {attempts.Count}" + string.Concat(attempts.Where(a => a is not null).Distinct().Select(a => $" ({a})"));

static string NewTopic() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

static string Publish(string topic, string message, long ttl) =>
    $"{{\"id\":{Random.Shared.NextInt64(1, long.MaxValue)},\"jsonrpc\":\"2.0\",\"method\":\"irn_publish\",\"params\":{{\"topic\":\"{topic}\",\"message\":\"{message}\",\"ttl\":{ttl},\"tag\":1108}}}}";
