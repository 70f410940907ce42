namespace Game.Match;

/// <summary>
/// What a bird avatar and an off-screen marker ask of the bird drawing. The renderer draws the
/// bird from its property table; the match never draws.
/// </summary>
public interface IBirdRenderer
{
    /// <summary>Whether the bird is drawn at all (hidden while waiting, spawning or dead).</summary>
    bool Visible { get; set; }

    void Render(IReadOnlyDictionary<string, object?> properties);

    void EnableSniperEyes();

    void DisableSniperEyes();

    void SetOpacity(float value);
}
