/*
 * Runs the sign-in, the wallet and the servers as separate processes and checks who ends up signed
 * in, and for how long a session token is honoured. A test starts the game server, starts the
 * sign-in, reads the pairing link from its output and hands that link to the wallet, which answers
 * through the game server's relay. Results are read from the sign-in's report once it has exited.
 * The second test then plays the stored tokens against the game server over HTTP and the room
 * server over UDP. Helpers at the end start the server, probe ports and poll for conditions.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The scriptable ends of the wallet sign-in as processes: the relay, the game's sign-in, the wallet.</summary>
public sealed class WalletSignInTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its
    /// own, and the fixed names inside it, such as report.json, cannot clash between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-wallet-e2e-" + Guid.NewGuid().ToString("N"));

    public WalletSignInTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has returned, when its using locals, the server processes among
    /// them, have already been disposed of.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// With "all" the wallet approves and the sign-in must exit with 0 and report the wallet's own
    /// address. With "none" it must exit with 1 and report empty ids, so a refusal leaves no
    /// half-made session behind.
    /// </summary>
    [Theory]
    [InlineData("all")]
    [InlineData("none")]
    public async Task TheHeadlessWalletSignsTheGameInOrLeavesItSignedOut(string approve)
    {
        using var health = new HttpClient();
        var (server, port) = await StartGameServer(health);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // ends the server with the test.
        using var serverProcess = server;
        var relayUrl = $"ws://127.0.0.1:{port}/relay";

        var report = Path.Combine(_folder, "report.json");
        // The refused case gets 15 seconds instead of 40, which keeps it short. Both limits stay
        // below the 60 seconds the test waits for the exit, so the sign-in can give up by itself
        // and still write its report.
        using var signIn = new GameProcess("sign-in", "--headless", "--game-server", $"http://127.0.0.1:{port}", "--print-uri", "--report", report, "--timeout", approve == "all" ? "40" : "15");
        // The link exists only in the sign-in's output, so the wallet cannot be started before
        // this line has appeared.
        Assert.True(await Until(() => WalletOutput.UriLine().IsMatch(signIn.Output), 30), signIn.Output);
        var uri = WalletOutput.UriLine().Match(signIn.Output).Groups[1].Value;

        using var wallet = new GameProcess("wallet", "--headless", "--relay", relayUrl, "--uri", uri, "--approve", approve, "--account", "1", "--timeout", "20");
        var exit = await signIn.WaitAsync(TimeSpan.FromSeconds(60));
        var json = JsonDocument.Parse(await File.ReadAllTextAsync(report)).RootElement;
        var address = WalletOutput.AddressLine().Match(wallet.Output).Groups[1].Value;
        if (approve == "all")
        {
            Assert.Equal(0, exit);
            Assert.Equal("Authenticated", json.GetProperty("state").GetString());
            Assert.Equal(address, json.GetProperty("walletId").GetString());
            Assert.NotEqual(string.Empty, json.GetProperty("userId").GetString());
            Assert.Equal(1, json.GetProperty("birds").GetInt32());
            // The site in the signed message is the game server's host and port, which ties the
            // signature to the server that was asked.
            Assert.Contains($"Signed the sign-in message (Site: 127.0.0.1:{port}; \"0x Hi Dovra Birds!\")", wallet.Output, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(1, exit);
            Assert.NotEqual("Authenticated", json.GetProperty("state").GetString());
            Assert.Equal(string.Empty, json.GetProperty("walletId").GetString());
            Assert.Equal(string.Empty, json.GetProperty("userId").GetString());
            Assert.Contains("Refused the connection", wallet.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_token_replayed_after_its_expiry_or_after_sign_out_is_refused_by_the_game_server_and_the_room_server()
    {
        using var health = new HttpClient();
        const string roomsKey = "replay-test-rooms-key-0123456789";
        // Sessions of 15 seconds let the test see a real expiry within the 40 seconds it polls for
        // one further down.
        var (server, port) = await StartGameServer(health, "--session-seconds", "15", "--rooms-key", roomsKey);
        using var serverProcess = server;
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var roomPort = EndToEnd.FreeUdpPort();
        using var rooms = new GameProcess("room-server", "--port", roomPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--game-server", $"http://127.0.0.1:{port}", "--rooms-key", roomsKey, "--ephemeral-key");
        await EndToEnd.WaitForAsync(() => rooms.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(30), rooms);
        // Listening is not enough here: the room server must also have reported that it checks
        // session tokens, or the sign-ins below would say nothing about token checks.
        Assert.True(await Until(() => rooms.Output.Contains("session tokens checked with the game server's", StringComparison.Ordinal), 30), rooms.Output);

        // The game signs in by challenge with the headless wallet and keeps its session in its data folder.
        var data = Path.Combine(_folder, "client");
        var report = Path.Combine(_folder, "report.json");
        using var signIn = new GameProcess("sign-in", "--headless", "--game-server", $"http://127.0.0.1:{port}", "--print-uri", "--report", report, "--timeout", "40", "--data", data);
        Assert.True(await Until(() => WalletOutput.UriLine().IsMatch(signIn.Output), 30), signIn.Output);
        using var wallet = new GameProcess("wallet", "--headless", "--relay", $"ws://127.0.0.1:{port}/relay", "--uri", WalletOutput.UriLine().Match(signIn.Output).Groups[1].Value,
            "--approve", "all", "--account", "1", "--timeout", "20");
        Assert.Equal(0, await signIn.WaitAsync(TimeSpan.FromSeconds(60)));
        var signedIn = JsonDocument.Parse(await File.ReadAllTextAsync(report)).RootElement;
        var (userId, walletId) = (signedIn.GetProperty("userId").GetString()!, signedIn.GetProperty("walletId").GetString()!);
        // Opens the credential store in the data folder the sign-in process was given. That
        // process has exited with 0 by now, so its session is already on disk.
        var store = new Game.Server.ProtectedCredentialStore(Game.Server.ClientFolders.CredentialFolder(data));
        var token = store.Get("pers_sign")!;
        var refresh = store.Get("session_refresh")!;
        Assert.DoesNotContain(token, signIn.Output, StringComparison.Ordinal); // a credential is never printed

        // The fresh token must work at both servers first, otherwise the later refusals could have
        // some other cause.
        Assert.Equal(HttpStatusCode.OK, await Birds(http, token));
        Assert.Equal(DisconnectCauseOrConnected.Connected, await RoomSignIn(roomPort, userId, token, walletId));

        // Past its expiry the token is refused by both.
        Assert.True(await Until(async () => await Birds(http, token) == HttpStatusCode.Unauthorized, 40));
        Assert.Equal(DisconnectCauseOrConnected.AuthenticationFailed, await RoomSignIn(roomPort, userId, token, walletId));

        // The refresh token gets the next one; once signed out, that one is refused by both as well.
        using var refreshed = await http.PostAsync("api/v1/users/user/refresh", JsonBody(new { refreshToken = refresh }));
        var next = JsonDocument.Parse(await refreshed.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("token").GetString()!;
        // The same user and wallet get in again with the new token, so the refusal above was about
        // the old token and not about the account.
        Assert.Equal(DisconnectCauseOrConnected.Connected, await RoomSignIn(roomPort, userId, next, walletId));
        using (var signOut = new HttpRequestMessage(HttpMethod.Post, "api/v1/users/user/sign-out") { Content = JsonBody(new { }) })
        {
            // The token travels in the "signature" header, as it does for the birds request, and
            // so names the session to end.
            signOut.Headers.Add("signature", next);
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(signOut)).StatusCode);
        }

        // The game server must refuse the signed-out token on the very next request, whereas the
        // room server is given 20 seconds of repeated connections to start refusing it.
        Assert.Equal(HttpStatusCode.Unauthorized, await Birds(http, next));
        Assert.True(await Until(async () => await RoomSignIn(roomPort, userId, next, walletId) == DisconnectCauseOrConnected.AuthenticationFailed, 20), rooms.Output);
    }

    /// <summary>
    /// Folds success and the causes of a disconnect into one value that a test can compare. Other
    /// stands for any different cause and for an attempt that reached no result in time.
    /// </summary>
    private enum DisconnectCauseOrConnected
    {
        Connected,
        AuthenticationFailed,
        Other,
    }

    private static StringContent JsonBody(object body) => new(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json");

    private static async Task<HttpStatusCode> Birds(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/birds");
        request.Headers.Add("signature", token);
        using var reply = await http.SendAsync(request);
        return reply.StatusCode;
    }

    /// <summary>One connection to the room server over UDP with the token as the custom authentication's "Signature".</summary>
    private static async Task<DisconnectCauseOrConnected> RoomSignIn(int port, string userId, string token, string address)
    {
        var settings = new Rooms.Client.RoomClientSettings();
        settings.AuthValues.UserId = userId;
        settings.AuthValues.AddAuthParameter("Signature", token).AddAuthParameter("Address", address);
        using var client = new Rooms.Client.RoomClient(new Rooms.Transport.UdpClientTransport("127.0.0.1", port), settings);
        // Null means undecided and keeps the loop below running. The handler assigns with ??=, so
        // a later disconnect cannot replace the cause seen first.
        DisconnectCauseOrConnected? outcome = null;
        client.Disconnected += (cause, _) => outcome ??= cause == Rooms.Transport.DisconnectCause.AuthenticationFailed
            ? DisconnectCauseOrConnected.AuthenticationFailed : DisconnectCauseOrConnected.Other;
        client.Connect();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // The client is driven from here by calling Service about every 5 milliseconds, until it
        // is ready, has been disconnected or 15 seconds are over.
        while (outcome is null && DateTime.UtcNow < deadline)
        {
            client.Service();
            if (client.IsConnectedAndReady)
            {
                outcome = DisconnectCauseOrConnected.Connected;
            }

            await Task.Delay(5);
        }

        return outcome ?? DisconnectCauseOrConnected.Other;
    }

    /// <summary>
    /// A game server on a free port; a port that another process took between the probe and the bind (the machine
    /// runs other tests too) is given up for a new one.
    /// </summary>
    private async Task<(GameProcess Server, int Port)> StartGameServer(HttpClient health, params string[] extra)
    {
        // Attempts 1 to 4 may be repeated, but only when the output shows that the address was
        // taken. Any other failure, or a fifth one, fails the assertion with the server's output,
        // which is also the way out of this endless loop.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            // The attempt number in the database name gives each try a new file, so nothing a
            // failed server wrote is picked up by the next.
            var server = new GameProcess(["game-server", "--urls", $"http://127.0.0.1:{port}", "--database", Path.Combine(_folder, $"game-server-{attempt}.db"), .. extra]);
            // An exit ends the wait as well as a healthy reply, so a server that fails at once
            // does not cost the full 60 seconds. For that reason the exit code is looked at again
            // before the server is handed to the caller, who must dispose of it.
            var up = await Until(() => server.ExitCode is not null || Healthy(health, port), 60);
            if (up && server.ExitCode is null)
            {
                return (server, port);
            }

            var output = server.Output;
            server.Dispose();
            Assert.True(attempt < 5 && output.Contains("address already in use", StringComparison.Ordinal), output);
        }
    }

    private static bool Healthy(HttpClient http, int port)
    {
        try
        {
            // Blocks on the request because the polling overload used for it takes a plain bool
            // condition.
            using var reply = http.GetAsync(new Uri($"http://127.0.0.1:{port}/health")).GetAwaiter().GetResult();
            return reply.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            // A refused connection is normal while the server is still starting, and counts as not
            // healthy yet.
            return false;
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before returning so
        // that the server can bind it, which leaves a short gap in which another process may take
        // it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Polls every 250 milliseconds. The deadline is looked at only between tries, so a slow
    /// condition such as a room sign-in can run past it.
    /// </summary>
    private static async Task<bool> Until(Func<Task<bool>> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (await condition())
            {
                return true;
            }

            await Task.Delay(250);
        }

        // One last try after the deadline counts a condition that came true during the final
        // pause, and means it is tried at least once even with zero seconds.
        return await condition();
    }

    /// <summary>
    /// The same for conditions that need no await, polled every 100 milliseconds.
    /// </summary>
    private static async Task<bool> Until(Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            await Task.Delay(100);
        }

        return condition();
    }
}
