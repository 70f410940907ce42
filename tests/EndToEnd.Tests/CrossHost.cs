using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>What the tests across hosts check, in the words of the deployment.</summary>
internal static partial class CrossHost
{
    /// <summary>
    /// The game-server instance whose relay the wallet of a player who signs in at <paramref name="instance"/> uses:
    /// always the other one, so the sign-in meets its wallet only through the relay the instances share in Redis.
    /// </summary>
    public static string WalletRelay(string instance) => instance == "gs1" ? "gs2" : "gs1";

    /// <summary>The room-server nodes whose log says they made <paramref name="room"/>.</summary>
    public static string[] NodesThatMade(NetnsDeployment deployment, string room) =>
        [.. deployment.Nodes.Where(node => deployment.Log(node).Contains($"room {room} created", StringComparison.Ordinal))];

    /// <summary>The game-server instances the balancer's log shows answering requests from these hosts.</summary>
    public static string[] InstancesServing(NetnsDeployment deployment, params string[] hosts)
    {
        // HAProxy's HTTP log: "CLIENT:PORT [DATE] FRONTEND BACKEND/SERVER TIMERS STATUS ...".
        var addresses = hosts.Select(deployment.Address).ToHashSet();
        return [.. deployment.Log("lb").Split('\n')
            .Select(line => line.Split(' '))
            .Where(words => words.Length > 4 && addresses.Contains(words[0].Split(':')[0]) && words[3].StartsWith("game_servers/", StringComparison.Ordinal))
            .Select(words => words[3]["game_servers/".Length..])
            .Distinct()
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>Results as <see cref="ResultsOfAsync"/> lists them.</summary>
    public static string[] Results(params (string Wallet, string Room)[] results) =>
        [.. results.Select(r => r.Wallet.ToLowerInvariant() + " " + r.Room).Order(StringComparer.Ordinal)];

    /// <summary>Every match result the game servers recorded for these wallets, "wallet room" each, in order.</summary>
    public static async Task<string[]> ResultsOfAsync(NetnsDeployment deployment, params string[] wallets)
    {
        Assert.All(wallets, wallet => Assert.Matches(WalletAddress(), wallet));
        var rows = await deployment.QueryAsync(
            "SELECT lower(u.wallet), r.room_name FROM results r JOIN users u ON u.id = r.user_id WHERE lower(u.wallet) IN ("
            + string.Join(", ", wallets.Select(w => $"'{w.ToLowerInvariant()}'")) + ")");
        return [.. rows.Select(row => row[0] + " " + row[1]).Order(StringComparer.Ordinal)];
    }

    /// <summary>Whether the directory's dump names the node (its id stands alone or before a worker's suffix).</summary>
    public static bool NamesNode(string dump, string nodeId) =>
        Regex.IsMatch(dump, $"(?<![A-Za-z0-9]){Regex.Escape(nodeId)}(?![A-Za-z0-9])");

    [GeneratedRegex("^0x[0-9a-fA-F]{40}$")]
    private static partial Regex WalletAddress();
}
