/*
 * Checks that SelectedBirdPresenter copies the session's selected bird to a name text and a bird
 * view, and shows default art and NoBirdsText when none is selected. The bird is changed through
 * UserManager, and sprites are read after pending loads finish.
 */
using Engine;
using Engine.UI;
using UI;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Appearance;

public class SelectedBirdPresenterTests
{
    [Fact]
    public void The_presenter_follows_the_selected_bird_and_falls_back_to_the_demo_bird()
    {
        var art = TraitKeys.DrawnKinds.Select(k => TraitKeys.DefaultTrait(k)).OfType<string>().Append(TraitKeys.Trait(1, TraitType.Body, "Robin"));
        using var test = ContentFixture.App(ContentFixture.Folder(art));
        var app = test.App;
        var session = app.Services.Get<UserManager>();
        session.SetSelectedBird(null);

        var root = new GameObject("Home");
        // The object stays inactive while its components are added and wired, so the presenter
        // finds its renderer and text when it is switched on.
        root.SetActive(false);
        var view = root.AddComponent<BirdRendererUI>();
        view.Body = new GameObject("Body", root.Transform).AddComponent<Image>();
        var name = new GameObject("Name", root.Transform).AddComponent<Text>();
        var presenter = root.AddComponent<SelectedBirdPresenter>();
        presenter.BirdRenderer = view;
        presenter.BirdName = name;
        root.SetActive(true);
        ContentFixture.Settle(app, () => view.PendingLoads == 0);

        Assert.Equal(SelectedBirdPresenter.NoBirdsText, name.Content);
        Assert.Equal(TraitKeys.DefaultTrait(TraitType.Body), view.Body.Sprite?.Name);

        session.SetSelectedBird(new BirdModel { Id = "b1", BirdType = 1, Name = "Robin Hood", Attributes = new() { Body = new() { Display = "Robin" } } });
        ContentFixture.Settle(app, () => view.PendingLoads == 0);
        Assert.Equal("Robin Hood", name.Content);
        Assert.Equal(TraitKeys.Trait(1, TraitType.Body, "Robin"), view.Body.Sprite?.Name);

        // An inactive presenter must not react to the session: the name stays although the
        // selection is cleared.
        root.SetActive(false);
        session.SetSelectedBird(null);
        Assert.Equal("Robin Hood", name.Content);
    }
}
