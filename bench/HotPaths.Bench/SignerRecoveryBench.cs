using BenchmarkDotNet.Attributes;
using GameServer.Auth;

namespace HotPaths.Bench;

/// <summary>Who signed the sign-in greeting: the first time (the curve's recovery) and again (the verifier's cache).</summary>
[MemoryDiagnoser]
public class SignerRecoveryBench
{
    // The demo account's signature of the greeting (the settings' Demo:Signature).
    private const string Signature = "0xe302649d50db3ef6f8ed8a9163fc1705172d43fbfc10d1cab648e8f1eb3bd7490891dbb53043201ff2652206089c4f4c9320c05b67e3c6bdc7fea9b2ea39684b1b";

    private readonly SignatureVerifier _warm = new();

    [GlobalSetup]
    public void Setup() => _warm.Recover(Signature);

    [GlobalCleanup]
    public void Cleanup() => _warm.Dispose();

    [Benchmark]
    public string? Uncached()
    {
        using var verifier = new SignatureVerifier(cacheSize: 16);
        return verifier.Recover(Signature);
    }

    [Benchmark]
    public string? Cached() => _warm.Recover(Signature);
}
