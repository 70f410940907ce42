using Game.Match.Pickups;

namespace Gameplay;

/// <summary>A falling health pack: one base life for the bird that touches it (<see cref="PickupCatalogue.HealthPack"/>).</summary>
public sealed class HealthPack : PackBase
{
}
