namespace Rooms.Wire;

/// <summary>Why the room server refused an operation or closed a session.</summary>
public enum ErrorCode : short
{
    Ok = 0,
    Malformed = 1,
    NotAuthenticated = 2,
    AuthenticationFailed = 3,
    NotInRoom = 4,
    AlreadyInRoom = 5,
    NotAllowed = 6,
    NoSuchObject = 7,
    InvalidArgument = 8,
    RoomFull = 9,
    RoomClosed = 10,
    RateLimited = 11,
    MessageTooLarge = 12,
    LimitReached = 13,
    ServerError = 14,
    NoMatchFound = 15,
    VersionMismatch = 16,
}
