/*
 * Checks a component that switches two groups of scene objects when it is enabled and switches
 * them back when it is disabled. Each test builds the owner inactive, fills the groups and only
 * then activates it, so that enabling sees complete lists.
 */
using Engine;
using Utils;

namespace Game.Tests.Util;

public class SceneObjectActivationTests
{
    [Fact]
    public void Enabling_ActivatesTheFirstGroupAndDeactivatesTheSecond_DisablingReverses()
    {
        using var test = new TestApp();
        var shown = new GameObject("shown");
        var alsoShown = new GameObject("also shown");
        var hidden = new GameObject("hidden");
        shown.SetActive(false);
        alsoShown.SetActive(false);
        var owner = new GameObject("owner");
        owner.SetActive(false);
        var activation = owner.AddComponent<SceneObjectActivation>();
        activation.ObjectsToActivate = [shown, alsoShown];
        activation.ObjectsToDeactivate = [hidden];

        owner.SetActive(true);
        test.App.Step();
        Assert.True(shown.ActiveSelf);
        Assert.True(alsoShown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

        // Disabling the component is enough to reverse both groups, with no frame stepped in
        // between.
        activation.Enabled = false;
        Assert.False(shown.ActiveSelf);
        Assert.False(alsoShown.ActiveSelf);
        Assert.True(hidden.ActiveSelf);

        // Enabled again first, so that this time the owner's deactivation is what causes the
        // reversal.
        activation.Enabled = true;
        owner.SetActive(false);
        Assert.False(shown.ActiveSelf);
        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void DestroyedOrEmptyEntries_AreSkipped()
    {
        using var test = new TestApp();
        var gone = new GameObject("gone");
        var kept = new GameObject("kept");
        kept.SetActive(false);
        var owner = new GameObject("owner");
        owner.SetActive(false);
        var activation = owner.AddComponent<SceneObjectActivation>();
        // The live object comes last, which shows that the work goes on past both the destroyed
        // entry and the null.
        activation.ObjectsToActivate = [gone, null!, kept];
        GameObject.Destroy(gone);
        test.App.Step();

        owner.SetActive(true);

        Assert.True(kept.ActiveSelf);
    }
}
