namespace Gameplay;

/// <summary>Codes of the match's raised events.</summary>
public enum GameEvents : byte
{
    Spawn = 0,
    Shoot = 1,
    Hit = 2,
    SetLives = 3,
    HealthPackCollected = 4,
    PlayerDead = 5,
    GameStarted = 6,
    SniperPackCollected = 7,
    SniperShoot = 8,
}
