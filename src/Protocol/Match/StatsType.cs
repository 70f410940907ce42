namespace Gameplay;

/// <summary>The local player's counters, in the order the end-of-match report sends them.</summary>
public enum StatsType : byte
{
    HealthPackCollected = 0,
    Hit = 1,
    Death = 2,
    Kill = 3,
    Shoot = 4,
    SniperPackCollected = 5,
    SniperShoot = 6,
}
