namespace Gameplay;

/// <summary>A falling sniper pack: the next shot of the bird that touches it is a sniper shot.</summary>
public sealed class SniperPack : PackBase
{
    protected override GameEvents CollectedEvent => GameEvents.SniperPackCollected;

    protected override void Apply(PlayerMove bird) => bird.SniperPackCollected();
}
