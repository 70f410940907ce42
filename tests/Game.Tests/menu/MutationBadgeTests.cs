/*
 * Loads the menu with one signed-in player's bird, mutated or not, and compares the active state
 * of the DNA object with the mutated flag on the home card first and then on the birds page. The
 * bird comes from a fixture answer to /v1/birds, so both pages draw the same data.
 */
using Game.Menu;
using UI;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

/// <summary>A mutated bird shows its mutation badge on its background card wherever the menu shows the player's birds.</summary>
public sealed class MutationBadgeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_home_card_and_the_birds_page_show_the_badge_exactly_for_a_mutated_bird(bool mutated)
    {
        var bird = GameData.Bird("m1", "Odd Wren", mutated: mutated);
        // GameData.Bird sets only body and wings, so the background is added here; both pages are
        // checked through a renderer whose RenderBackground is true.
        bird.Attributes!.Background = new AttributeModel { Display = "Dusk" };
        var http = new FixtureHttp().On("/v1/birds", GameData.Envelope(new[] { bird }));
        using var rig = new MenuRig(parts: GameData.Over(http), services: GameData.SignIn);
        var home = rig.Parts.HomePage.GetComponentsInChildren<BirdRendererUI>().Single(r => r.GameObject.Name == "Selected Bird");
        Assert.True(rig.RunUntil(() => rig.Parts.HomePage.GetComponentInChildren<SelectedBirdPresenter>()!.BirdName!.Content == "Odd Wren"));
        rig.Step(5);
        Assert.Equal(mutated, home.DNA!.ActiveSelf);
        Assert.True(home.RenderBackground);

        using (rig.App.Enter())
        {
            rig.Parts.Open(MenuPage.Birds);
        }

        // Filters on an active renderer with a background, so the First below cannot pick a hidden
        // one or one drawn without a card.
        Assert.True(rig.RunUntil(() => rig.Parts.MenuPages[MenuPage.Birds].GetComponentsInChildren<BirdRendererUI>().Any(r => r.RenderBackground && r.GameObject.ActiveInHierarchy)));
        rig.Step(5);
        var cell = rig.Parts.MenuPages[MenuPage.Birds].GetComponentsInChildren<BirdRendererUI>().First(r => r.RenderBackground && r.GameObject.ActiveInHierarchy);
        Assert.Equal(mutated, cell.DNA!.ActiveSelf);
    }
}
