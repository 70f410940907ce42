using BenchmarkDotNet.Running;

namespace HotPaths.Bench;

/// <summary>
/// The hot paths of the servers, measured by BenchmarkDotNet: the room wire codec (every message), the datagram tag
/// (every UDP datagram, both ways) and the recovery of a sign-in signature's signer (every room sign-in and signed
/// call). Run by hand: dotnet run -c Release --project bench/HotPaths.Bench -- --filter '*'.
/// </summary>
internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
