using Utils;

namespace Game.Match;

/// <summary>
/// The shield health model: a bird spawns with 3 lives plus one per active shield; every life
/// above 3 is one shield, used up outermost first in render order.
/// </summary>
public sealed class ShieldHealthModel
{
    /// <summary>The default render order: Guardians, then Wooden, then Feeble stick.</summary>
    public static IReadOnlyList<Items> DefaultRenderOrder { get; } =
        [Items.GuardiansShield, Items.WoodenShield, Items.FeebleStickShield];

    private readonly Items[] _activeOrderedShields;

    public ShieldHealthModel(IEnumerable<Items> powerUps, IReadOnlyList<Items>? renderOrder = null)
    {
        ArgumentNullException.ThrowIfNull(powerUps);
        _activeOrderedShields = GetOrderedShields(powerUps.Where(ItemsMapper.IsShield).ToArray(), renderOrder ?? DefaultRenderOrder);
    }

    public IReadOnlyList<Items> ActiveOrderedShields => _activeOrderedShields;

    /// <summary>The members of the render order that occur in <paramref name="activeShields"/>, in render order.</summary>
    public static Items[] GetOrderedShields(Items[] activeShields, IReadOnlyList<Items>? renderOrder = null) =>
        (renderOrder ?? DefaultRenderOrder).Where(activeShields.Contains).ToArray();

    /// <summary>
    /// The shield that takes the next hit at <paramref name="health"/> lives: none below 4. With
    /// three shields, 6 gives the first, 5 the second, 4 the third. A health the shields cannot
    /// account for (more lives than 3 plus the shields) has no current shield.
    /// </summary>
    public Items? GetCurrentShield(int health)
    {
        if (health < 4)
        {
            return null;
        }

        var index = _activeOrderedShields.Length - health + 3;
        return index >= 0 && index < _activeOrderedShields.Length ? _activeOrderedShields[index] : null;
    }
}
