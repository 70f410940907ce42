/*
 * Runs the tests inherited from RoomConformanceTests over the in-process transport by handing the
 * base class a LoopbackTestBed.
 */
namespace Rooms.Tests;

public sealed class LoopbackConformanceTests : RoomConformanceTests
{
    public LoopbackConformanceTests()
        : base(new LoopbackTestBed())
    {
    }
}
