namespace Engine.Rendering;

/// <summary>
/// Plays frame clips on the <see cref="SpriteRenderer"/> of its object (or <see cref="Target"/>, or the
/// <c>Image</c> given as <see cref="TargetImage"/>). Advanced once per frame after routines by game time
/// (<see cref="UseUnscaledTime"/> for menus); <see cref="Update(float)"/> advances it by hand. Triggers stay
/// set until a transition uses them. The animator has one layer (index 0).
/// </summary>
public sealed class SpriteAnimator : Component
{
    [NonSerialized]
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    private AnimatorState? _state;
    private float _normalizedTime;

    public AnimatorController? Controller { get; set; }

    public SpriteRenderer? Target { get; set; }

    /// <summary>A UI image to drive instead of a sprite renderer.</summary>
    public UI.Image? TargetImage { get; set; }

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public string? CurrentState => _state?.Name;

    /// <summary>Passes through the current state's clip (1 = one full pass).</summary>
    public float NormalizedTime => _normalizedTime;

    /// <summary>The sprite of the current frame.</summary>
    public Sprite? CurrentSprite => _state?.Clip?.FrameAt(_normalizedTime);

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex = 0)
    {
        _ = layerIndex;
        return new AnimatorStateInfo(_state?.Name ?? string.Empty, _normalizedTime, _state?.Length ?? 0f, _state?.Clip?.Loop ?? false);
    }

    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>True while the current state has not finished its first pass.</summary>
    public bool IsPlaying => _state is not null && _normalizedTime < 1f;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Switches to a state from the given point of its pass.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = Controller?.GetState(state);
        if (s is null)
        {
            App.Log.Warning($"Animator on '{GameObject.Name}' has no state '{state}'.");
            return;
        }

        _state = s;
        _normalizedTime = normalizedTime;
        Apply();
    }

    /// <summary>Advances the animation by <paramref name="deltaTime"/> seconds now.</summary>
    public void Update(float deltaTime)
    {
        if (Controller is null)
        {
            return;
        }

        if (_state is null)
        {
            if (Controller.DefaultState is null)
            {
                return;
            }

            _state = Controller.GetState(Controller.DefaultState);
            _normalizedTime = 0f;
        }

        foreach (var trigger in _triggers)
        {
            var target = Controller.Resolve(_state, trigger);
            if (target is not null && Controller.GetState(target) is { } next)
            {
                _triggers.Remove(trigger);
                _state = next;
                _normalizedTime = 0f;
                break;
            }
        }

        var length = _state!.Length;
        if (length > 0f)
        {
            _normalizedTime += deltaTime * Speed * _state.Speed / length;
        }

        if (_normalizedTime >= 1f && _state.Clip is { Loop: false } && _state.Next is { } nextName && Controller.GetState(nextName) is { } after)
        {
            _normalizedTime = 0f;
            _state = after;
        }

        Apply();
    }

    internal void Tick(float scaledDelta, float unscaledDelta) => Update(UseUnscaledTime ? unscaledDelta : scaledDelta);

    internal override void EngineEnable()
    {
        Target ??= GetComponent<SpriteRenderer>();
        if (TargetImage is null && Target is null)
        {
            TargetImage = GetComponent<UI.Image>();
        }

        App.Drawing.AddAnimator(this);
        if (_state is null && Controller?.DefaultState is { } d)
        {
            Play(d);
        }
    }

    internal override void EngineDisable() => App.Drawing.RemoveAnimator(this);

    private void Apply()
    {
        var sprite = CurrentSprite;
        if (_state?.Clip is null)
        {
            return;
        }

        if (Target is not null)
        {
            Target.Sprite = sprite;
        }
        else if (TargetImage is not null)
        {
            TargetImage.Sprite = sprite;
        }
    }
}
