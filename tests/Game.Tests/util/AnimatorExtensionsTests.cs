/*
 * Checks that a sprite animator can be started partway through a state and that IsPlaying turns
 * false once a clip that does not loop has run through.
 */
using Engine;
using Engine.Rendering;
using Extensions;

namespace Game.Tests.Util;

public class AnimatorExtensionsTests
{
    [Fact]
    public void IsPlaying_HoldsUntilTheFirstPassEnds_AndResetJumpsIntoAState()
    {
        using var test = new TestApp();
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", [null, null], frameRate: 2f, loop: true));
        controller.AddState("Death", new AnimationClip("death", [null, null, null, null], frameRate: 4f, loop: false));
        controller.DefaultState = "Idle";
        var animator = new GameObject("bird").AddComponent<SpriteAnimator>();
        animator.Controller = controller;

        animator.Reset("Death", 0.5f);
        Assert.Equal("Death", animator.CurrentState);
        Assert.Equal(0.5f, animator.NormalizedTime, 1e-4f);
        Assert.True(animator.IsPlaying(0));

        // Four frames at 4 per second last 1 s, so 0.6 s from the halfway point leads to 1.1, past
        // the end.
        animator.Update(0.6f);

        Assert.False(animator.IsPlaying(0));
    }
}
