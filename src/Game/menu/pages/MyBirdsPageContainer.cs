using Engine;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>
/// The birds page: each time it opens it fetches the birds and shows the grid (hatched first, eggs last) or the
/// no-birds explanation. While open it follows the sign-in: a sign-in that completes with the page on screen (a menu
/// opened on this page) or a sign-out shows the player's birds or the explanation again; picking a bird does not.
/// </summary>
public sealed class MyBirdsPageContainer : Component
{
    private int _opening;
    private Action? _sessionChanged;
    private (bool SignedIn, string Signature, bool HasBirds) _shownFor;

    public GameObject? NoBirdsContent { get; set; }

    public MyBirdsPage? HasBirdsContent { get; set; }

    public GameObject? Loader { get; set; }

    public Task? Opening { get; private set; }

    protected override void OnEnable()
    {
        _sessionChanged ??= OnSessionChanged;
        var session = App.Services.Get<UserManager>();
        session.SelectedBirdChanged += _sessionChanged;
        session.OnDisconnected += _sessionChanged;
        NoBirdsContent?.SetActive(false);
        HasBirdsContent?.GameObject.SetActive(false);
        Loader?.SetActive(true);
        Opening = Open(++_opening);
    }

    protected override void OnDisable()
    {
        if (_sessionChanged is not null)
        {
            var session = App.Services.Get<UserManager>();
            session.SelectedBirdChanged -= _sessionChanged;
            session.OnDisconnected -= _sessionChanged;
        }
    }

    private (bool SignedIn, string Signature, bool HasBirds) SessionNow()
    {
        var session = App.Services.Get<IMatchmakingSession>();
        return (session.IsAuthenticated, session.Signature ?? string.Empty, session.HasBirdsInInventory);
    }

    private void OnSessionChanged()
    {
        if (SessionNow() != _shownFor)
        {
            Opening = Open(++_opening);
        }
    }

    private async Task Open(int opening)
    {
        var session = App.Services.Get<UserManager>();
        Utils.Models.Responses.BirdModel[] birds;
        try
        {
            birds = await session.GetMyBirds();
        }
#pragma warning disable CA1031 // A failed opening keeps the loader up; the page stays usable.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            App.Log.Exception(ex);
            return;
        }

        if (IsDestroyed || opening != _opening)
        {
            return;
        }

        _shownFor = SessionNow();
        if (App.Services.Get<IMatchmakingSession>().IsAuthenticated && session.HasBirdsInInventory)
        {
            HasBirdsContent?.GameObject.SetActive(true);
            HasBirdsContent?.Render([.. birds.Where(b => b is { IsEgg: false }), .. birds.Where(b => b is { IsEgg: true })]);
            NoBirdsContent?.SetActive(false);
        }
        else
        {
            HasBirdsContent?.GameObject.SetActive(false);
            NoBirdsContent?.SetActive(true);
        }

        Loader?.SetActive(false);
    }
}
