namespace Engine.Rendering;

/// <summary>Frames shown one after another at <see cref="FrameRate"/> frames per second.</summary>
public sealed class AnimationClip(string name, IList<Sprite?> frames, float frameRate = 10f, bool loop = true)
{
    public string Name { get; } = name;

    /// <summary>The frames; may be changed at run time (a null frame clears the sprite).</summary>
    public IList<Sprite?> Frames { get; } = frames ?? throw new ArgumentNullException(nameof(frames));

    public float FrameRate { get; set; } = frameRate > 0 ? frameRate : throw new ArgumentOutOfRangeException(nameof(frameRate));

    public bool Loop { get; set; } = loop;

    /// <summary>Seconds of one pass.</summary>
    public float Length => Frames.Count == 0 ? 0f : Frames.Count / FrameRate;

    public Sprite? FrameAt(float normalizedTime)
    {
        if (Frames.Count == 0)
        {
            return null;
        }

        var t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        var index = Math.Clamp((int)(t * Frames.Count), 0, Frames.Count - 1);
        return Frames[index];
    }
}
