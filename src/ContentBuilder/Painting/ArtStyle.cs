namespace ContentBuilder.Painting;

/// <summary>How a sprite is inked: the current clean vector look, or the older generation's flat pixel look.</summary>
public enum ArtStyle
{
    Modern,
    Retro,
}
