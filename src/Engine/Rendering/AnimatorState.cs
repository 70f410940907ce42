namespace Engine.Rendering;

/// <summary>A state of a sprite animator: a clip, a speed, and transitions taken on triggers or at the end.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    private readonly Dictionary<string, string> _onTrigger = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public AnimationClip? Clip { get; set; } = clip;

    public float Speed { get; set; } = 1f;

    /// <summary>The state entered when a non-looping clip has played once (null: stay on the last frame).</summary>
    public string? Next { get; set; }

    public IReadOnlyDictionary<string, string> TriggerTransitions => _onTrigger;

    /// <summary>When <paramref name="trigger"/> is set while in this state, go to <paramref name="target"/>.</summary>
    public AnimatorState OnTrigger(string trigger, string target)
    {
        _onTrigger[trigger] = target;
        return this;
    }

    public float Length => Clip?.Length ?? 0f;
}
