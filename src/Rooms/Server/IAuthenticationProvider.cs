namespace Rooms.Server;

/// <summary>Checks the custom authentication values a client sends when it connects.</summary>
public interface IAuthenticationProvider
{
    Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken);
}
