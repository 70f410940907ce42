namespace Game.Match;

/// <summary>Which face the shoot button shows.</summary>
public enum ShootButtonFace
{
    Normal,
    Sniper,
}
