namespace Engine.Timing;

/// <summary>
/// The time source of a client. <see cref="Now"/> is in seconds and only moves forward.
/// Backends use <see cref="SystemClock"/>; tests and simulations use <see cref="ManualClock"/>.
/// </summary>
public interface IClock
{
    double Now { get; }
}
