namespace Rooms.Tests;

public sealed class UdpConformanceTests : RoomConformanceTests
{
    public UdpConformanceTests()
        : base(new UdpTestBed())
    {
    }
}
