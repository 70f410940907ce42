namespace Game.Match;

/// <summary>Physics layers of the match objects and which of them touch.</summary>
public static class MatchLayers
{
    public const int Bird = 8;
    public const int Bullet = 9;
    public const int Pickup = 10;
    public const int Ground = 11;

    /// <summary>Birds touch bullets, pickups and the ground; nothing else touches.</summary>
    public static void Apply(Engine.Physics.Physics2D physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        int[] layers = [Bird, Bullet, Pickup, Ground];
        foreach (var a in layers)
        {
            foreach (var b in layers)
            {
                physics.SetLayerCollision(a, b, false);
            }
        }

        physics.SetLayerCollision(Bird, Bullet, true);
        physics.SetLayerCollision(Bird, Pickup, true);
        physics.SetLayerCollision(Bird, Ground, true);
    }
}
