/*
 * Gives the lobby's matchmaking a user whose state the test sets through properties. The
 * asynchronous members return tasks that are already finished, so no server or waiting is
 * involved.
 */
using Game.Signin;
using Utils.Models.Responses;

namespace Game.Tests.Lobby;

/// <summary>A user session with set answers.</summary>
internal sealed class FakeSession : IMatchmakingSession
{
    public bool IsAuthenticated { get; set; }

    public bool IsSigningIn { get; set; }

    public bool TokenNeedsRefresh { get; set; }

    public int Refreshes { get; private set; }

    /// <summary>
    /// Clearing the flag lets a caller that checks it first refresh once, and the counter shows how
    /// often that happened.
    /// </summary>
    public Task RefreshToken()
    {
        Refreshes++;
        TokenNeedsRefresh = false;
        return Task.CompletedTask;
    }

    public string Signature { get; set; } = string.Empty;

    public string AccountNumber { get; set; } = string.Empty;

    public string Id { get; set; } = string.Empty;

    public bool HasBirdsInInventory { get; set; }

    public BirdModel? Selected { get; set; }

    public BirdModel? Initial { get; set; }

    public bool SelectedValid { get; set; } = true;

    public CurrentPlaceResponse? Place { get; set; }

    public Exception? PlaceFailure { get; set; }

    public event Action? OnDisconnected;

    public BirdModel? GetSelectedBird() => Selected;

    public void SetSelectedBird(BirdModel? bird) => Selected = bird;

    public Task<bool> IsCurrentSelectedBirdValid() => Task.FromResult(SelectedValid);

    /// <summary>
    /// Initial is copied even when it is null, which leaves no bird selected.
    /// </summary>
    public Task SetInitialSelectedBird()
    {
        Selected = Initial;
        return Task.CompletedTask;
    }

    /// <summary>
    /// A set PlaceFailure wins over Place. It comes back as a failed task, so the caller meets it
    /// on awaiting, not at the call.
    /// </summary>
    public Task<CurrentPlaceResponse?> GetCurrentPlace() =>
        PlaceFailure is not null ? Task.FromException<CurrentPlaceResponse?>(PlaceFailure) : Task.FromResult(Place);

    /// <summary>
    /// Only the event is raised; IsAuthenticated and the other properties keep their values.
    /// </summary>
    public void SignOut() => OnDisconnected?.Invoke();
}
