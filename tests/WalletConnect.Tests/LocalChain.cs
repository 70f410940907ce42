using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace WalletConnect.Tests;

/// <summary>anvil on a free loopback port (chain id 137), when the machine has it: on the PATH or in the repository's .tools.</summary>
internal sealed class LocalChain : IDisposable
{
    private readonly Process _process;

    private LocalChain(Process process, int port)
    {
        _process = process;
        RpcUrl = $"http://127.0.0.1:{port}";
    }

    public string RpcUrl { get; }

    public static string? FindAnvil()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var candidate = Path.Combine(dir, "anvil");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ".tools", "node_modules", "@foundry-rs", "anvil-linux-amd64", "bin", "anvil");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static async Task<LocalChain?> StartAsync()
    {
        var anvil = FindAnvil();
        if (anvil is null)
        {
            return null;
        }

        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var start = new ProcessStartInfo(anvil) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--chain-id", "137", "--silent" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        var chain = new LocalChain(process, port);
        using var http = new HttpClient();
        for (var i = 0; i < 100; i++)
        {
            try
            {
                using var content = new StringContent("""{"jsonrpc":"2.0","id":1,"method":"eth_chainId","params":[]}""", System.Text.Encoding.UTF8, "application/json");
                var reply = await http.PostAsync(new Uri(chain.RpcUrl), content);
                if (reply.IsSuccessStatusCode)
                {
                    return chain;
                }
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }

        chain.Dispose();
        throw new InvalidOperationException("anvil did not start.");
    }

    /// <summary>Gives the address 10 ETH on the local chain.</summary>
    public async Task FundAsync(string address)
    {
        using var http = new HttpClient();
        using var content = new StringContent($$"""{"jsonrpc":"2.0","id":1,"method":"anvil_setBalance","params":["{{address}}","0x8ac7230489e80000"]}""", System.Text.Encoding.UTF8, "application/json");
        (await http.PostAsync(new Uri(RpcUrl), content)).EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }
}
