using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace GameServer.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the storage tests: initdb into a temporary folder and pg_ctl start on a free
/// loopback port (as the postgres user when the tests run as root), stopped and removed when the test run ends.
/// One per test process; every test server gets a database of its own in it.
/// </summary>
internal sealed class PostgresCluster
{
    private const string FolderPrefix = "dovra-gs-pg-";

    private const string OwnerFile = "owner.pid";

    private static readonly Lazy<Task<PostgresCluster>> Shared = new(StartAsync);

    private PostgresCluster(int port)
    {
        Port = port;
    }

    public int Port { get; }

    public static Task<PostgresCluster> Instance => Shared.Value;

    /// <summary>A new empty database; answers its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "gs_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }

        return ConnectionString(name);
    }

    private string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = true, MaxPoolSize = 20 }.ConnectionString;

    private static async Task<PostgresCluster> StartAsync()
    {
        var initdb = Find("initdb") ?? throw new InvalidOperationException("PostgreSQL's initdb was not found (apt-get install postgresql; .ci/run does it).");
        var pgCtl = Find("pg_ctl") ?? throw new InvalidOperationException("PostgreSQL's pg_ctl was not found.");
        var asRoot = Environment.UserName == "root";
        await RemoveOrphansAsync(pgCtl, asRoot);
        var folder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await File.WriteAllTextAsync(Path.Combine(folder, OwnerFile), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (asRoot)
        {
            await RunAsync("chown", $"postgres \"{folder}\"", asPostgres: false);
        }

        var data = Path.Combine(folder, "data");
        await RunAsync(initdb, $"-D \"{data}\" -U postgres --auth=trust --no-sync -E UTF8", asRoot);
        var port = FreePort();
        var options = $"-p {port} -k \"{folder}\" -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200";
        await RunAsync(pgCtl, $"-D \"{data}\" -l \"{Path.Combine(folder, "log")}\" -o \"{options}\" -w -t 60 start", asRoot);
        var cluster = new PostgresCluster(port);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(pgCtl, folder, asRoot);
        return cluster;
    }

    /// <summary>
    /// Stops and removes clusters whose test process is gone: the test host may be ended before its exit
    /// handler has stopped the cluster, so each run also cleans up after earlier ones.
    /// </summary>
    private static async Task RemoveOrphansAsync(string pgCtl, bool asRoot)
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            var owner = Path.Combine(folder, OwnerFile);
            if (!File.Exists(owner))
            {
                // What a removal cut short leaves (the owner file went first); a folder just being made is young.
                if (!File.Exists(Path.Combine(folder, "data", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddMinutes(-10))
                {
                    TryDelete(folder);
                }

                continue;
            }

            if (!int.TryParse(await File.ReadAllTextAsync(owner), out var pid) || IsAlive(pid))
            {
                continue;
            }

            Stop(pgCtl, folder, asRoot);
        }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Stop(string pgCtl, string folder, bool asRoot)
    {
        try
        {
            using var stop = Process.Start(Start(pgCtl, $"-D \"{Path.Combine(folder, "data")}\" -m immediate -w stop", asRoot));
            stop?.WaitForExit(30_000);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The removal below still runs; whatever is left, the next run tries again.
        }

        TryDelete(folder);
    }

    /// <summary>Removes a cluster folder, trying again for a moment while the stopping server still lets go of files.</summary>
    private static void TryDelete(string folder)
    {
        for (var attempt = 0; attempt < 10 && Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(200);
            }
        }
    }

    private static async Task RunAsync(string file, string arguments, bool asPostgres)
    {
        using var process = Process.Start(Start(file, arguments, asPostgres))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({process.ExitCode}): {await error} {await output}");
        }
    }

    private static ProcessStartInfo Start(string file, string arguments, bool asPostgres)
    {
        var info = asPostgres
            ? new ProcessStartInfo("runuser", $"-u postgres -- \"{file}\" {arguments}")
            : new ProcessStartInfo(file, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }

    private static string? Find(string tool)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var versions = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin"))
            : [];
        return versions.Concat(path).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
