namespace Rooms.Server;

/// <summary>
/// Guests (user id, "Signature" and "Address" all "default:…") are admitted here, everyone else is asked of the
/// game server: free games go on when the game server cannot be reached.
/// </summary>
public sealed class GuestOrGameServerAuthentication(IAuthenticationProvider gameServer) : IAuthenticationProvider
{
    private readonly GuestAuthenticationProvider _guests = new();

    public async Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var guest = await _guests.AuthenticateAsync(request, cancellationToken);
        return guest.Accepted ? guest : await gameServer.AuthenticateAsync(request, cancellationToken);
    }
}
