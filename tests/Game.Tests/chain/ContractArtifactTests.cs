/*
 * Compares the contract artifacts in the repository with their sources and with the copies
 * embedded in the assembly. The first test runs the build script in check mode, so node must be on
 * the PATH.
 */
using System.Diagnostics;
using Game.Chain.Devnet;

namespace Game.Tests.Chain;

public sealed class ContractArtifactTests
{
    [Fact]
    public async Task CommittedArtifactsMatchWhatTheSourcesCompileTo()
    {
        var info = new ProcessStartInfo("node")
        {
            WorkingDirectory = RepositoryRoot.Path,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine("contracts", "build.mjs"));
        info.ArgumentList.Add("--check");
        using var node = Process.Start(info)!;
        // Both streams are read from before the wait, because a full pipe would block node and it
        // would never exit.
        var output = node.StandardOutput.ReadToEndAsync();
        var errors = node.StandardError.ReadToEndAsync();
        await node.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(node.ExitCode == 0, $"contracts/build.mjs --check failed ({node.ExitCode}): {await output}{await errors}");
    }

    [Fact]
    public void EveryArtifactIsEmbeddedWithAbiAndCreationCode()
    {
        // Sorted ordinally because Assert.Equal also compares the order of the names.
        var files = Directory.GetFiles(Path.Combine(RepositoryRoot.Path, "contracts", "build"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(files, ContractArtifact.Names());
        foreach (var name in files)
        {
            var artifact = ContractArtifact.Load(name);
            Assert.StartsWith("[", artifact.Abi, StringComparison.Ordinal);
            // Asks for whole bytes in lower-case hex and at least one of them, so a bare "0x"
            // fails.
            Assert.Matches("^0x([0-9a-f]{2})+$", artifact.Bytecode);
        }
    }
}
