using Engine;
using Engine.Rendering;

namespace Game.Menu.Title;

/// <summary>Flips a sprite renderer through its wing poses, a few times a second.</summary>
public sealed class TitleSceneFlap : Component
{
    public List<Sprite> Frames { get; } = [];

    /// <summary>Seconds per pose.</summary>
    public float FrameTime { get; set; } = 0.14f;

    public float Offset { get; set; }

    protected override void Update()
    {
        if (Frames.Count == 0 || FrameTime <= 0f || !TryGetComponent<SpriteRenderer>(out var renderer))
        {
            return;
        }

        var index = (int)(((float)App.Time.Time + Offset) / FrameTime) % Frames.Count;
        renderer.Sprite = Frames[Math.Max(0, index)];
    }
}
