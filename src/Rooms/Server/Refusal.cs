using Rooms.Wire;

namespace Rooms.Server;

/// <summary>
/// Why a client message is not handled: answered with an error reply of <see cref="Code"/> and <see cref="Message"/>,
/// or, when <see cref="Closes"/>, by closing the connection with the message as the reason.
/// </summary>
internal readonly record struct Refusal(ErrorCode Code, string Message, bool Closes = false)
{
    /// <summary>A refusal that ends the connection (a broken handshake, a peer that cannot be trusted further).</summary>
    public static Refusal Disconnect(string reason) => new(ErrorCode.NotAllowed, reason, Closes: true);
}
