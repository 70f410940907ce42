using System.Diagnostics;
using System.Globalization;

/// <summary>The relay in a child process of the probe, so the memory it reports is the relay's alone.</summary>
internal sealed class RelayProcess : IDisposable
{
    private readonly Process _process;

    private RelayProcess(Process process, string url)
    {
        _process = process;
        Url = url;
    }

    public string Url { get; }

    /// <summary>The relay's resident memory now, in MB.</summary>
    public double ResidentMegabytes => StatusField("VmRSS:");

    /// <summary>The most the relay has held so far, in MB.</summary>
    public double PeakMegabytes => StatusField("VmHWM:");

    public static async Task<RelayProcess> Start(params string[] options)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(RelayProcess).Assembly.Location);
        info.ArgumentList.Add("serve");
        foreach (var option in options)
        {
            info.ArgumentList.Add(option);
        }

        var process = Process.Start(info)!;
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("listening ", StringComparison.Ordinal))
            {
                var url = line["listening ".Length..];
                _ = DrainAsync(process);
                return new RelayProcess(process, url);
            }
        }

        throw new InvalidOperationException("The relay process did not start.");
    }

    public void Dispose()
    {
        _process.StandardInput.WriteLine();
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill();
        }

        _process.Dispose();
    }

    private static async Task DrainAsync(Process process)
    {
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            Console.WriteLine("  relay: " + line);
        }
    }

    private double StatusField(string name)
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
            {
                var kilobytes = long.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                return kilobytes / 1024.0;
            }
        }

        return double.NaN;
    }
}
