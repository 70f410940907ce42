using Engine.Rendering;

namespace Extensions;

/// <summary>Animator queries and jumps used by the death sequence and the start countdown.</summary>
public static class AnimatorExtensions
{
    /// <summary>True while the current state on <paramref name="layerIndex"/> has not finished its first pass.</summary>
    public static bool IsPlaying(this SpriteAnimator animator, int layerIndex)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var state = animator.GetCurrentStateInfo(layerIndex);
        return state.Name.Length > 0 && state.NormalizedTime < 1f;
    }

    /// <summary>Switches to <paramref name="stateName"/> from its start and advances it by <paramref name="deltaTime"/> at once.</summary>
    public static void Reset(this SpriteAnimator animator, string stateName, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.Play(stateName);
        animator.Update(deltaTime);
    }
}
