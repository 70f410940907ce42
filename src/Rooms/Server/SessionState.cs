/*
 * Marks a session's stage; a zeroed field reads as AwaitingHello.
 */
namespace Rooms.Server;

internal enum SessionState
{
    AwaitingHello,
    Authenticating,
    Ready,
}
