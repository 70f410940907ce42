using Utils.Models.Responses;

namespace Game.Signin;

/// <summary>What connection keeping and matchmaking read from the user session.</summary>
public interface IMatchmakingSession
{
    bool IsAuthenticated { get; }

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
