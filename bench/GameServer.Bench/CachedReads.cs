/*
 * Measures how much of a bare endpoint's throughput per CPU second the game server reaches. Run
 * starts the game server, signs in, saves one body of each read to disk and only then starts the
 * bare server, which loads those files as it starts. Load drives one server at a time through Wrk
 * and turns its counts into rates, which Run prints side by side.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The game server's cached reads beside a bare Kestrel endpoint that serves the same bytes, in one run on one
/// machine: wrk loads each server in turn from a process of its own, and each server's CPU time comes from /proc.
/// </summary>
internal static partial class CachedReads
{
    public static async Task Run(int seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dovra-gs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var ours = await ServerProcess.Start(Path.Combine(folder, "bench.db"), folder);
        using var http = new HttpClient { BaseAddress = ours.BaseAddress };
        var signature = await BenchSignIn.Demo(http);
        // A refused session throws here, before any load is run.
        using (var auth = new HttpRequestMessage(HttpMethod.Get, "api/v1/users/user/auth") { Headers = { { "signature", signature } } })
        {
            (await http.SendAsync(auth)).EnsureSuccessStatusCode();
        }

        using var birdsRequest = new HttpRequestMessage(HttpMethod.Get, "api/v1/birds") { Headers = { { "signature", signature } } };
        var birds = await (await http.SendAsync(birdsRequest)).Content.ReadAsByteArrayAsync();
        var top = await http.GetByteArrayAsync("match/api/v1/games/top-players");
        await File.WriteAllBytesAsync(Path.Combine(folder, "birds.json"), birds);
        await File.WriteAllBytesAsync(Path.Combine(folder, "top.json"), top);
        using var bare = await ServerProcess.StartBare(Path.Combine(folder, "birds.json"), Path.Combine(folder, "top.json"));
        Console.WriteLine($"cached reads: {birds.Length} bytes of birds, {top.Length} of top players; wrk -t2 -c64 for {seconds} s each, {Environment.ProcessorCount} cores");
        // A null header means the read is requested without a signature; otherwise both servers
        // are sent the same header, so their requests match.
        foreach (var (name, path, header) in new[] { ("v1/birds", "api/v1/birds", signature), ("top-players", "match/api/v1/games/top-players", (string?)null) })
        {
            var game = await Load(ours, path, header, seconds);
            var yardstick = await Load(bare, path, header, seconds);
            Console.WriteLine(
                $"{name}: game server {game.PerCpuSecond:F0} per server CPU second ({game.PerSecond:F0}/s), bare Kestrel {yardstick.PerCpuSecond:F0} ({yardstick.PerSecond:F0}/s): "
                + $"{game.PerCpuSecond / yardstick.PerCpuSecond:P0} of the bare endpoint");
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns requests per second of wall time and per second of the server's own CPU time.
    /// 300,000 requests in 10 s that used 20 CPU seconds give 30,000 and 15,000.
    /// </summary>
    private static async Task<(double PerSecond, double PerCpuSecond)> Load(ServerProcess server, string path, string? signature, int seconds)
    {
        var url = new Uri(server.BaseAddress, path).AbsoluteUri;
        await Wrk(url, signature, 2); // warm-up: the JIT's tiers, the caches
        // CpuTime counts from the start of the process, so it is read after the warm-up and
        // subtracted from the later reading.
        var cpu = server.CpuTime;
        var (requests, elapsed, errors) = await Wrk(url, signature, seconds);
        var used = (server.CpuTime - cpu).TotalSeconds;
        // Error replies would count as requests and distort the rate, so a single one voids the
        // run.
        if (errors > 0)
        {
            throw new InvalidOperationException($"{errors} requests to {url} failed");
        }

        return (requests / elapsed, requests / used);
    }

    private static async Task<(long Requests, double Seconds, long Errors)> Wrk(string url, string? signature, int seconds)
    {
        var info = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-t2", "-c64", "-d" + seconds.ToString(CultureInfo.InvariantCulture) + "s" })
        {
            info.ArgumentList.Add(arg);
        }

        if (signature is not null)
        {
            info.ArgumentList.Add("-H");
            // One list entry stays one argument, so the space after the colon needs no quoting.
            info.ArgumentList.Add("signature: " + signature);
        }

        info.ArgumentList.Add(url);
        using var wrk = Process.Start(info) ?? throw new InvalidOperationException("wrk did not start (apt-get install wrk)");
        // Output is drained before the wait; the other way round, a full pipe could block wrk and
        // the wait would never end.
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        var total = TotalLine().Match(output);
        if (!total.Success)
        {
            throw new InvalidOperationException("wrk said: " + output);
        }

        // No match for this line counts as zero errors.
        var errors = NonSuccess().Match(output) is { Success: true } bad ? long.Parse(bad.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return (long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(total.Groups[2].Value, CultureInfo.InvariantCulture), errors);
    }

    /// <summary>
    /// From "300000 requests in 10.00s" group 1 takes 300000 and group 2 takes 10.00, the measured
    /// duration.
    /// </summary>
    [GeneratedRegex(@"(\d+) requests in ([\d.]+)s")]
    private static partial Regex TotalLine();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonSuccess();
}
