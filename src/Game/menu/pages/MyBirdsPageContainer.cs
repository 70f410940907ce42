using Engine;
using Utils;

namespace UI;

/// <summary>The birds page: each time it opens it fetches the birds and shows the grid (hatched first, eggs last) or the
/// no-birds explanation.</summary>
public sealed class MyBirdsPageContainer : Component
{
    private int _opening;

    public GameObject? NoBirdsContent { get; set; }

    public MyBirdsPage? HasBirdsContent { get; set; }

    public GameObject? Loader { get; set; }

    public Task? Opening { get; private set; }

    protected override void OnEnable()
    {
        NoBirdsContent?.SetActive(false);
        HasBirdsContent?.GameObject.SetActive(false);
        Loader?.SetActive(true);
        Opening = Open(++_opening);
    }

    private async Task Open(int opening)
    {
        var session = UserManager.For(App);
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

        if (UserSession.For(App).IsAuthenticated && session.HasBirdsInInventory)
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
