using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>The scriptable ends of the wallet sign-in as processes: the relay, the game's sign-in, the wallet.</summary>
public sealed class WalletSignInTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dovra-wallet-e2e-" + Guid.NewGuid().ToString("N"));

    public WalletSignInTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("all")]
    [InlineData("none")]
    public async Task TheHeadlessWalletSignsTheGameInOrLeavesItSignedOut(string approve)
    {
        using var health = new HttpClient();
        var (server, port) = await StartGameServer(health);
        using var serverProcess = server;
        var relayUrl = $"ws://127.0.0.1:{port}/relay";

        var report = Path.Combine(_folder, "report.json");
        using var signIn = new GameProcess("sign-in", "--headless", "--game-server", $"http://127.0.0.1:{port}", "--print-uri", "--report", report, "--timeout", approve == "all" ? "40" : "15");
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
            Assert.Contains("Signed \"0x Hi Dovra Birds!\"", wallet.Output, StringComparison.Ordinal);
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

    /// <summary>
    /// A game server on a free port; a port that another process took between the probe and the bind (the machine
    /// runs other tests too) is given up for a new one.
    /// </summary>
    private async Task<(GameProcess Server, int Port)> StartGameServer(HttpClient health)
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var server = new GameProcess("game-server", "--urls", $"http://127.0.0.1:{port}", "--database", Path.Combine(_folder, $"game-server-{attempt}.db"));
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
            using var reply = http.GetAsync(new Uri($"http://127.0.0.1:{port}/health")).GetAwaiter().GetResult();
            return reply.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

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
