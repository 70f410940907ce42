namespace Gameplay;

/// <summary>What the shield drawing reads of the bird that carries it: its lives and its power-ups (item ids).</summary>
public interface IShieldCarrier
{
    int Health { get; }

    IReadOnlyList<byte> PowerUps { get; }
}
