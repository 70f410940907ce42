/*
 * Forwards every call to the wrapped user manager and keeps no copy of its answers, so two reads
 * around an await can differ when the session changes in between.
 */
using Utils;
using Utils.Models.Responses;

namespace Game.Signin;

/// <summary>The user session (<see cref="UserManager"/>) as matchmaking reads it.</summary>
public sealed class UserSession(UserManager session) : IMatchmakingSession
{
    public bool IsAuthenticated => session.IsAuthenticated;

    public bool IsSigningIn => session.IsSigningIn;

    public bool TokenNeedsRefresh => session.TokenNeedsRefresh;

    /// <summary>
    /// Hands back the task of the manager's Token call, so a failure there reaches whoever awaits
    /// this.
    /// </summary>
    public Task RefreshToken() => session.Token();

    public string Signature => session.Signature;

    public string AccountNumber => session.AccountNumber;

    public string Id => session.Id;

    public bool HasBirdsInInventory => session.HasBirdsInInventory;

    /// <summary>
    /// Handlers are stored on the manager, not here: they outlive this wrapper until removed, and
    /// removal works through any wrapper of the same manager.
    /// </summary>
    public event Action? OnDisconnected
    {
        add => session.OnDisconnected += value;
        remove => session.OnDisconnected -= value;
    }

    public BirdModel? GetSelectedBird() => session.GetSelectedBird();

    public void SetSelectedBird(BirdModel? bird) => session.SetSelectedBird(bird);

    public Task<bool> IsCurrentSelectedBirdValid() => session.IsCurrentSelectedBirdValid();

    public Task SetInitialSelectedBird() => session.SetInitialSelectedBird();

    public Task<CurrentPlaceResponse?> GetCurrentPlace() => session.GetCurrentPlace();
}
