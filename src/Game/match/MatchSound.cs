namespace Game.Match;

/// <summary>The sounds of a match, one per clip of the match controller.</summary>
public enum MatchSound
{
    Shoot,
    Heal,
    Hit,
    PlayerHit,
    PlayerDied,
    PlayerCrashed,
    SniperCollected,
    SniperShoot,
    GuardiansShield,
    FeebleStickShield,
    WoodenShield,
}
