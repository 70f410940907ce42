namespace Rooms.Server;

/// <summary>
/// The embedded default: accepts guests only, that is clients whose user id, "Signature" and
/// "Address" all start with "default:". Signed-in players need the game server's provider.
/// </summary>
public sealed class GuestAuthenticationProvider : IAuthenticationProvider
{
    public const string GuestPrefix = "default:";

    public Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken)
    {
        var guest = request.UserId.StartsWith(GuestPrefix, StringComparison.Ordinal)
                    && request.Parameters.TryGetValue("Signature", out var signature)
                    && signature.StartsWith(GuestPrefix, StringComparison.Ordinal)
                    && request.Parameters.TryGetValue("Address", out var address)
                    && address.StartsWith(GuestPrefix, StringComparison.Ordinal);
        return Task.FromResult(guest
            ? AuthenticationResult.Accept(request.UserId)
            : AuthenticationResult.Refuse("only guest sign-in is available without a game server"));
    }
}
