using Game.Match.Pickups;

namespace Gameplay;

/// <summary>A falling sniper pack: the next shot of the bird that touches it is a sniper shot (<see cref="PickupCatalogue.SniperPack"/>).</summary>
public sealed class SniperPack : PackBase
{
}
