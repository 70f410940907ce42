using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>
/// The deployment across hosts that deploy/netns/deployment.sh builds from network namespaces (PostgreSQL, Redis, two
/// game servers behind HAProxy, three room-server nodes, client hosts), run for one test. The script stays in the
/// foreground for as long as this object lives and takes everything down when its input closes, also when this test
/// process dies.
/// </summary>
internal sealed class NetnsDeployment : IDisposable
{
    private readonly Process _script;
    private readonly StringBuilder _errors = new();
    private readonly Dictionary<string, string> _namespaces = [];
    private readonly Dictionary<string, string> _addresses = [];
    private readonly Dictionary<string, string> _urls = [];
    private readonly Dictionary<string, string> _endpoints = [];
    private readonly Dictionary<string, string> _nodeIds = [];

    private NetnsDeployment(Process script)
    {
        _script = script;
    }

    /// <summary>Why the deployment cannot be built on this machine, or null when it can.</summary>
    public static string? Unavailable { get; } = FindUnavailable();

    /// <summary>The connection string of the game servers' PostgreSQL.</summary>
    public string Database { get; private set; } = "";

    /// <summary>The folder of every service's log.</summary>
    public string Logs { get; private set; } = "";

    public static async Task<NetnsDeployment> StartAsync(int clients)
    {
        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Script, "--app", GameProcess.Executable, "--clients", clients.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        var deployment = new NetnsDeployment(Process.Start(info) ?? throw new InvalidOperationException("bash did not start"));
        deployment._script.ErrorDataReceived += (_, e) =>
        {
            lock (deployment._errors)
            {
                deployment._errors.AppendLine(e.Data);
            }
        };
        deployment._script.BeginErrorReadLine();
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            var ready = false;
            while (!ready && await deployment._script.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                ready = line == "ready";
                deployment.Take(line.Split(' ', 4));
            }

            Assert.True(ready, "the deployment did not come up:\n" + deployment.Errors);
        }
        catch
        {
            deployment.Dispose();
            throw;
        }

        return deployment;
    }

    public string Namespace(string host) => _namespaces[host];

    public string Address(string host) => _addresses[host];

    /// <summary>The base URL of "gs1", "gs2" or "lb" (the balancer), ending in "/".</summary>
    public string Url(string name) => _urls[name];

    /// <summary>"HOST:PORT" of "redis" or of a room-server node "rooms1".."rooms3".</summary>
    public string Endpoint(string name) => _endpoints[name];

    /// <summary>The room-server nodes' hosts, "rooms1".."rooms3".</summary>
    public IEnumerable<string> Nodes => _nodeIds.Keys;

    /// <summary>The node id a room-server host registers in the directory under.</summary>
    public string NodeId(string host) => _nodeIds[host];

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Ends the service on a host at once, as a crash would.</summary>
    public async Task KillAsync(string host)
    {
        await _script.StandardInput.WriteLineAsync("kill " + host);
        await _script.StandardInput.FlushAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var answer = await _script.StandardOutput.ReadLineAsync(limit.Token);
        Assert.Equal("killed " + host, answer);
    }

    /// <summary>The last lines of a service's log, for a failure's message.</summary>
    public string LogTail(string host, int lines = 40)
    {
        var path = Path.Combine(Logs, host + ".log");
        return File.Exists(path) ? string.Join('\n', File.ReadLines(path).TakeLast(lines)) : "(no log)";
    }

    public string Log(string host)
    {
        var path = Path.Combine(Logs, host + ".log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>Rows of a query on the game servers' database, asked from the database's host; columns split by '|'.</summary>
    public async Task<string[][]> QueryAsync(string sql)
    {
        var output = await RunAsync("ip", "netns", "exec", Namespace("pg"), "psql", "-h", Address("pg"), "-U", "postgres", "-d", "dovra", "-tA", "-F", "|", "-c", sql);
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(row => row.Split('|'))];
    }

    /// <summary>
    /// Everything the room directory holds in Redis, as text: each key with its type and members or fields (for
    /// checking that nothing of a dead node is left, whatever the directory's layout).
    /// </summary>
    public async Task<string> DirectoryDumpAsync()
    {
        var (host, port) = (Address("redis"), Endpoint("redis").Split(':')[1]);
        string[] Cli(params string[] args) => ["ip", "netns", "exec", Namespace("redis"), "redis-cli", "-h", host, "-p", port, .. args];
        var dump = new StringBuilder();
        var keys = (await RunAsync(Cli("--scan"))).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var key in keys)
        {
            var type = (await RunAsync(Cli("type", key))).Trim();
            var content = type switch
            {
                "set" => await RunAsync(Cli("smembers", key)),
                "zset" => await RunAsync(Cli("zrange", key, "0", "-1")),
                "hash" => await RunAsync(Cli("hgetall", key)),
                "string" => await RunAsync(Cli("get", key)),
                "list" => await RunAsync(Cli("lrange", key, "0", "-1")),
                _ => "",
            };
            dump.Append(key).Append(" (").Append(type).Append("): ").AppendLine(content.Replace('\n', ' '));
        }

        return dump.ToString();
    }

    public void Dispose()
    {
        try
        {
            // The end of its input takes the deployment down; a script that does not go in time is stopped, and its
            // trap still removes everything.
            _script.StandardInput.Close();
            if (!_script.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                using var stop = Process.Start("kill", ["-TERM", _script.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                stop?.WaitForExit(5000);
                _script.WaitForExit(TimeSpan.FromSeconds(30));
            }
        }
        catch (InvalidOperationException)
        {
            // It had gone already.
        }

        _script.Dispose();
    }

    private static string Script
    {
        get
        {
            var root = Path.GetDirectoryName(GameProcess.Executable)!;
            while (!File.Exists(Path.Combine(root, "DovraBirds.slnx")))
            {
                root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found.");
            }

            return Path.Combine(root, "deploy", "netns", "deployment.sh");
        }
    }

    private static string? FindUnavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the deployment across hosts is built from Linux network namespaces";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "the deployment across hosts needs root (network namespaces and tap devices); CI runs as root";
        }

        foreach (var tool in new[] { "ip", "vde_switch", "wirefilter", "vde_plug", "haproxy", "redis-server", "redis-cli", "psql" })
        {
            if (!OnPath(tool))
            {
                return $"{tool} is not installed (.ci/run installs what the deployment across hosts needs)";
            }
        }

        // A namespace made and deleted at once: whether this machine lets us make them at all (a container may not).
        var probe = "dvbprobe" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            using var add = Process.Start(new ProcessStartInfo("ip", ["netns", "add", probe]) { RedirectStandardOutput = true, RedirectStandardError = true });
            add!.WaitForExit(10_000);
            if (add.ExitCode != 0)
            {
                return "ip netns does not work here: " + add.StandardError.ReadToEnd().Trim();
            }

            using var delete = Process.Start("ip", ["netns", "delete", probe]);
            delete.WaitForExit(10_000);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "ip netns could not be run: " + e.Message;
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/sbin"])
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static async Task<string> RunAsync(params string[] command)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in command[1..])
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(limit.Token);
        Assert.True(process.ExitCode == 0, $"{string.Join(' ', command)}: exit code {process.ExitCode}\n{await error}");
        return await output;
    }

    private void Take(string[] words)
    {
        switch (words)
        {
            case ["host", var name, var ns, var address]:
                _namespaces[name] = ns;
                _addresses[name] = address;
                break;
            case ["url", var name, var url]:
                _urls[name] = url;
                break;
            case ["endpoint", var name, var endpoint]:
                _endpoints[name] = endpoint;
                break;
            case ["endpoint", var name, var endpoint, var node]:
                _endpoints[name] = endpoint;
                _nodeIds[name] = node;
                break;
            case ["database", var database]:
                Database = database;
                break;
            case ["logs", var folder]:
                Logs = folder;
                break;
        }
    }
}
