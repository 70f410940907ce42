/*
 * Fills the grid with bird cells and keeps the highlighted cell in step with the session's
 * selected bird. Render binds each cell through MyBirdView.SetData, which reports back through
 * Selected when its bird is the chosen one; OnItemClicked updates the session first, then moves
 * the highlight.
 */
using Engine;
using Engine.UI;
using Game.Signin;
using Utils.Models.Responses;

namespace UI;

/// <summary>The grid of the player's birds and eggs (pooled, recycling); a tap on a hatched bird makes it the one to fly.</summary>
public sealed class MyBirdsPage : Component
{
    public ScrollGrid? BirdsScrollRectController { get; set; }

    public MyBirdView? Selected { get; set; }

    public IReadOnlyList<BirdModel> Birds { get; private set; } = [];

    public void Render(BirdModel[] birds)
    {
        ArgumentNullException.ThrowIfNull(birds);
        Selected = null;
        Birds = birds;
        BirdsScrollRectController?.SetItems(Birds, (cell, bird) =>
        {
            if (cell.GetComponent<MyBirdView>() is { } view)
            {
                // A reused cell is about to take another bird, so the old reference is dropped
                // first; SetData sets it again if the new bird is the selected one.
                if (Selected == view)
                {
                    Selected = null;
                }

                view.Page = this;
                view.SetData(bird);
            }
        });
        BirdsScrollRectController?.ScrollToTop();
    }

    public void OnItemClicked(MyBirdView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var bird = cell.BirdModel;
        if (bird is null || bird.IsEgg || App.Services.Get<IMatchmakingSession>().GetSelectedBird()?.Id == bird.Id)
        {
            return;
        }

        App.Services.Get<IMatchmakingSession>().SetSelectedBird(bird);
        if (Selected is not null && Selected != cell)
        {
            Selected.Deselect();
        }

        cell.Select();
    }
}
