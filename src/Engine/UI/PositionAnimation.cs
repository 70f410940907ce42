/*
 * Keeps a table of clips and plays one at a time by moving the element between two anchored
 * positions. Play copies the clip into the playing slot and applies its first frame at once;
 * Update then advances the elapsed time and empties the slot when the end is reached.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Named moves of its element's anchored position ("Show", "Hide"), eased, in unscaled time.</summary>
public sealed class PositionAnimation : Component
{
    private readonly Dictionary<string, (Vector2 From, Vector2 To, float Duration)> _clips = new(StringComparer.Ordinal);
    private (Vector2 From, Vector2 To, float Duration)? _playing;
    private float _elapsed;

    public string? CurrentClip { get; private set; }

    public bool IsPlaying => _playing is not null;

    public void AddClip(string name, Vector2 from, Vector2 to, float duration) => _clips[name] = (from, to, MathF.Max(0f, duration));

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public void Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            App.Log.Warning($"No position animation '{name}' on '{GameObject.Name}'.");
            return;
        }

        CurrentClip = name;
        _playing = clip;
        _elapsed = 0f;
        // A clip without duration jumps straight to its end and is cleared below, so Update never
        // divides by a zero duration.
        Apply(clip.Duration <= 0f ? 1f : 0f);
        if (clip.Duration <= 0f)
        {
            _playing = null;
        }
    }

    protected internal override void Update()
    {
        if (_playing is not { } clip)
        {
            return;
        }

        _elapsed += App.Time.UnscaledDeltaTime;
        var t = Math.Clamp(_elapsed / clip.Duration, 0f, 1f);
        Apply(t);
        if (t >= 1f)
        {
            _playing = null;
        }
    }

    private void Apply(float t)
    {
        if (_playing is not { } clip)
        {
            return;
        }

        // Smoothstep: slow at both ends, so t = 0.25 gives 0.0625 * 2.5 = 0.156.
        var eased = t * t * (3f - (2f * t));
        var e = GetComponent<UIElement>() ?? GameObject.AddComponent<UIElement>();
        e.AnchoredPosition = Vector2.Lerp(clip.From, clip.To, eased);
    }
}
