namespace Rooms.Transport;

/// <summary>A time source in seconds. Real time, or a virtual clock stepped by the caller.</summary>
public interface IRoomClock
{
    double Now { get; }
}
