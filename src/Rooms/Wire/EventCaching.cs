namespace Rooms.Wire;

/// <summary>Whether a raised event is kept in the room cache for later joiners.</summary>
public enum EventCaching : byte
{
    DoNotCache = 0,
    AddToRoomCache = 1,
}
