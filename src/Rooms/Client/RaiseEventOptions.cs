using Rooms.Wire;

namespace Rooms.Client;

/// <summary>Receivers, caching and web-hook forwarding of a raised event. Events are always sent reliably.</summary>
public sealed class RaiseEventOptions
{
    public static readonly RaiseEventOptions Default = new();

    public EventReceivers Receivers { get; init; } = EventReceivers.Others;

    public EventCaching CachingOption { get; init; } = EventCaching.DoNotCache;

    /// <summary>Also forward the event to the game server's web hook.</summary>
    public bool ForwardToWebHook { get; init; }
}
