/*
 * Carries an authentication verdict, with one factory for each outcome.
 */
namespace Rooms.Server;

/// <summary>The verdict of an <see cref="IAuthenticationProvider"/>.</summary>
public sealed record AuthenticationResult(bool Accepted, string UserId, string Message)
{
    public static AuthenticationResult Accept(string userId) => new(true, userId, "");

    /// <summary>
    /// Takes no user id, so callers needing it must keep the request's.
    /// </summary>
    public static AuthenticationResult Refuse(string message) => new(false, "", message);
}
