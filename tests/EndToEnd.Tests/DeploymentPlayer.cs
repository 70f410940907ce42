using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// One player on a client host of a <see cref="NetnsDeployment"/>: signs in with the game's headless sign-in and a
/// headless wallet with fresh keys, both run on that host, then plays one match as that sign-in, flown by the autopilot.
/// </summary>
internal sealed class DeploymentPlayer : IDisposable
{
    private readonly NetnsDeployment _deployment;
    private readonly string _host;
    private readonly string _data;
    private readonly string _report;
    private GameProcess? _play;

    /// <param name="name">The player's name among the test's players: the name of its files in <paramref name="folder"/>.</param>
    public DeploymentPlayer(NetnsDeployment deployment, string host, string folder, string name)
    {
        _deployment = deployment;
        _host = host;
        _data = Path.Combine(folder, name + "-data");
        _report = Path.Combine(folder, name + "-play.json");
    }

    /// <summary>The wallet address the player signed in with.</summary>
    public string Wallet { get; private set; } = "";

    /// <summary>What the play run printed so far.</summary>
    public string Output => _play?.Output ?? "";

    /// <summary>
    /// Signs in: the game's side at the game server <paramref name="gameServer"/> ("gs1", "gs2" or "lb"), the wallet
    /// on the relay of <paramref name="walletRelay"/>. The stored sign-in stays in the player's data folder.
    /// </summary>
    public async Task SignInAsync(string gameServer, string walletRelay)
    {
        var report = Path.ChangeExtension(_report, ".sign-in.json");
        var ns = _deployment.Namespace(_host);
        using var signIn = GameProcess.OnHost(ns, "sign-in", "--headless", "--game-server", _deployment.Url(gameServer), "--print-uri", "--report", report,
            "--data", _data, "--timeout", "90");
        await EndToEnd.WaitForAsync(() => WalletOutput.UriLine().IsMatch(signIn.Output), TimeSpan.FromSeconds(60), signIn);
        var uri = WalletOutput.UriLine().Match(signIn.Output).Groups[1].Value;
        var relay = "ws" + _deployment.Url(walletRelay)["http".Length..] + "relay";
        using var wallet = GameProcess.OnHost(ns, "wallet", "--headless", "--relay", relay, "--uri", uri, "--approve", "all", "--timeout", "60");
        var exit = await signIn.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(exit == 0, $"the sign-in on {_host} at {gameServer} (wallet on {walletRelay}'s relay) failed:\n{signIn.Output}\n--- wallet\n{wallet.Output}");
        var result = JsonDocument.Parse(await File.ReadAllTextAsync(report)).RootElement;
        Assert.Equal("Authenticated", result.GetProperty("state").GetString());
        Wallet = result.GetProperty("walletId").GetString()!;
    }

    /// <summary>Starts the match road through the room-server node <paramref name="node"/> ("rooms1".."rooms3"), the game server behind the balancer.</summary>
    public void Play(string node)
    {
        _play = GameProcess.OnHost(_deployment.Namespace(_host), "play", "--headless", "--autopilot", "--data", _data, "--game-server", _deployment.Url("lb"),
            "--room-server", _deployment.Endpoint(node), "--exit-after-match", "--report", _report, "--timeout", "600");
    }

    /// <summary>Waits for the match to be under way on this player's client; answers its room.</summary>
    public async Task<string> MatchStartingAsync()
    {
        const string line = "play: match starting in room ";
        var play = _play ?? throw new InvalidOperationException("not playing");
        await EndToEnd.WaitForAsync(() => play.Output.Contains(line, StringComparison.Ordinal), TimeSpan.FromMinutes(4), play);
        var output = play.Output;
        var start = output.IndexOf(line, StringComparison.Ordinal) + line.Length;
        return output[start..output.IndexOf('\n', start)].Trim();
    }

    /// <summary>Waits for the run to end well; answers its report.</summary>
    public async Task<JsonElement> FinishAsync()
    {
        var play = _play ?? throw new InvalidOperationException("not playing");
        var exit = await play.WaitAsync(TimeSpan.FromMinutes(8));
        Assert.True(exit == 0, $"the player on {_host} did not complete:\n{play.Output}");
        return JsonDocument.Parse(await File.ReadAllTextAsync(_report)).RootElement;
    }

    public void Dispose() => _play?.Dispose();
}
