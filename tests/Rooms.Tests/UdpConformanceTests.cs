using Rooms.Transport;

namespace Rooms.Tests;

public sealed class UdpConformanceTests : RoomConformanceTests
{
    public UdpConformanceTests()
        : base(new UdpTestBed())
    {
    }

    /// <summary>
    /// The per-peer flush reaches into LiteNetLib for a member it does not publish. Should an
    /// upgrade drop it, rooms still work (every flush walks all peers) but a busy server gets much
    /// slower; this says so at once instead of in the next benchmark.
    /// </summary>
    [Fact]
    public void The_server_flushes_only_the_peers_it_sent_to() => Assert.True(UdpServerTransport.FlushesPerPeer);
}
