/*
 * Runs a real anvil process through AnvilNode to check start, stop and a failed start; the first
 * test needs anvil installed.
 */
using Game.Chain.Devnet;

namespace Game.Tests.Chain;

public sealed class AnvilNodeTests
{
    [Fact]
    public async Task ListensOnAFreePortAndStopsWhenDisposed()
    {
        // Port 0 asks for a free port, and the real one is read from node.Port. Chain id 137 is 8
        // × 16 + 9, hence "0x89" below.
        var node = await AnvilNode.StartAsync(AnvilLocator.Find() ?? throw new InvalidOperationException("anvil was not found"), 0, 137);
        Assert.InRange(node.Port, 1, 65535);
        Assert.Equal("0x89", (await RawRpc.CallAsync(node.RpcUrl, "eth_chainId")).GetString());
        await node.DisposeAsync();
        Assert.True(node.HasExited);
        await Assert.ThrowsAsync<HttpRequestException>(() => RawRpc.CallAsync(node.RpcUrl, "eth_chainId"));
    }

    [Fact]
    public async Task AMissingProgramIsAClearError()
    {
        // The fresh GUID folder makes sure that nothing exists at this path.
        var missing = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "anvil");
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => AnvilNode.StartAsync(missing, 0, 137));
        Assert.Contains("anvil", e.Message, StringComparison.Ordinal);
    }
}
