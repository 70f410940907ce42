/*
 * Checks the match clock and the respawn countdown on a bare TestApp, with just the view and its
 * Text built by hand. The clock is driven by direct Offer calls, the countdown by app steps after
 * Show.
 */
using Engine;
using Engine.UI;
using Game.Tests.Util;
using UI;

namespace Game.Tests.MatchUi;

public class MatchScreensTests
{
    [Fact]
    public void The_time_left_never_rises()
    {
        using var test = new TestApp();
        var view = new GameObject("Time").AddComponent<GameTimeLeftView>();
        var text = view.GameObject.AddComponent<Text>();
        view.TimeLeftText = text;
        Assert.True(view.Offer(180, force: true));
        Assert.False(view.Offer(180));
        Assert.False(view.Offer(181)); // a clock correction upwards is not shown
        Assert.Equal("180", text.Content);
        Assert.True(view.Offer(179));
        Assert.True(view.Offer(-2)); // keeps counting below zero until the header hides
        Assert.Equal("-2", text.Content);
    }

    [Fact]
    public void The_respawn_view_counts_two_one_and_closes()
    {
        using var test = new TestApp();
        var obj = new GameObject("Respawn");
        var text = new GameObject("Text", obj.Transform).AddComponent<Text>();
        var view = obj.AddComponent<RespawnView>();
        view.RespawnTimeText = text;
        // The view starts closed, so Show itself has to activate the object.
        obj.SetActive(false);
        test.App.Step();

        view.Show(2f);
        Assert.True(obj.ActiveSelf);
        Assert.Equal("2", text.Content);
        var seen = new List<string>();
        // The limit of 30 steps ends the loop even if the view never closes. Only changes of text
        // are noted, so the step length does not matter. The closing step is read too, so closing
        // must leave the text at "1".
        for (var i = 0; i < 30 && obj.ActiveSelf; i++)
        {
            test.App.Step();
            if (seen.Count == 0 || seen[^1] != text.Content)
            {
                seen.Add(text.Content);
            }
        }

        Assert.Equal(["2", "1"], seen);
        Assert.False(obj.ActiveSelf);

        // A second death shows the countdown again from the start.
        view.Show(2f);
        Assert.True(obj.ActiveSelf);
        Assert.Equal("2", text.Content);
    }
}
