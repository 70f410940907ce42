using Utils.Models.Responses;

namespace Game.Signin;

/// <summary>What connection keeping and matchmaking read from the user session.</summary>
public interface IMatchmakingSession
{
    bool IsAuthenticated { get; }

    /// <summary>A sign-in is on its way to the game server (the connection waits for it rather than going in as a guest).</summary>
    bool IsSigningIn { get; }

    /// <summary>The session token expires soon (or has): the room service is to get a fresh one.</summary>
    bool TokenNeedsRefresh { get; }

    /// <summary>Refreshes the session token (a refused refresh ends the session).</summary>
    Task RefreshToken();

    string Signature { get; }

    string AccountNumber { get; }

    /// <summary>The game server's user id.</summary>
    string Id { get; }

    bool HasBirdsInInventory { get; }

    BirdModel? GetSelectedBird();

    void SetSelectedBird(BirdModel? bird);

    Task<bool> IsCurrentSelectedBirdValid();

    Task SetInitialSelectedBird();

    Task<CurrentPlaceResponse?> GetCurrentPlace();

    /// <summary>Raised after sign-out.</summary>
    event Action? OnDisconnected;
}
