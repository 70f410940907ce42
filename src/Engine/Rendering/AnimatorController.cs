namespace Engine.Rendering;

/// <summary>The states of a sprite animator (shared by the copies of an animated object).</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _anyState = new(StringComparer.Ordinal);

    /// <summary>The state the animator starts in (the first added unless set).</summary>
    public string? DefaultState { get; set; }

    public IEnumerable<AnimatorState> States => _states.Values;

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        var state = new AnimatorState(name, clip);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>From any state, <paramref name="trigger"/> leads to <paramref name="target"/>.</summary>
    public void AddAnyStateTransition(string trigger, string target) => _anyState[trigger] = target;

    internal string? Resolve(AnimatorState? current, string trigger)
        => current is not null && current.TriggerTransitions.TryGetValue(trigger, out var t) ? t : _anyState.GetValueOrDefault(trigger);
}
