namespace Gameplay;

/// <summary>A falling health pack: one base life for the bird that touches it.</summary>
public sealed class HealthPack : PackBase
{
    protected override GameEvents CollectedEvent => GameEvents.HealthPackCollected;

    protected override void Apply(PlayerMove bird) => bird.Heal();
}
