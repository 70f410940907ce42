using Game.Match.Pickups;

namespace Game.Tests.Match;

/// <summary>A pickup kind the game does not have: only its class and its entry, made by a test.</summary>
internal sealed class BoostPack : PackBase
{
}
