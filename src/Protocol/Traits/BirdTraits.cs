using Gameplay;
using Utils;
using Utils.Models.Responses;

namespace Protocol.Traits;

/// <summary>
/// A bird's traits by kind: the one place that maps each <see cref="TraitType"/> to its member of
/// <see cref="BirdAttributes"/> and to the room property that carries it.
/// </summary>
public static class BirdTraits
{
    /// <summary>The trait of <paramref name="kind"/>; null when the bird has none (or no traits at all).</summary>
    public static AttributeModel? Get(BirdAttributes? attributes, TraitType kind) => kind switch
    {
        TraitType.Accessory => attributes?.Accessory,
        TraitType.Background => attributes?.Background,
        TraitType.Beak => attributes?.Beak,
        TraitType.Body => attributes?.Body,
        TraitType.Eyes => attributes?.Eyes,
        TraitType.Head => attributes?.Head,
        TraitType.Wings => attributes?.Wings,
        TraitType.Mutation => attributes?.Mutation,
        TraitType.Cloak => attributes?.Cloak,
        _ => null,
    };

    /// <summary>The player property (or bot property) that carries the trait's name in a room.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a trait kind.</exception>
    public static string PropertyKey(TraitType kind) => kind switch
    {
        TraitType.Accessory => PlayerProperties.Accessory,
        TraitType.Background => PlayerProperties.Background,
        TraitType.Beak => PlayerProperties.Beak,
        TraitType.Body => PlayerProperties.Body,
        TraitType.Eyes => PlayerProperties.Eyes,
        TraitType.Head => PlayerProperties.Head,
        TraitType.Wings => PlayerProperties.Wings,
        TraitType.Mutation => PlayerProperties.Mutation,
        TraitType.Cloak => PlayerProperties.Cloak,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a trait kind."),
    };

    /// <summary>Traits made kind by kind; <paramref name="trait"/> answers null for a kind the bird has none of.</summary>
    public static BirdAttributes Build(Func<TraitType, AttributeModel?> trait)
    {
        ArgumentNullException.ThrowIfNull(trait);
        return new BirdAttributes
        {
            Accessory = trait(TraitType.Accessory),
            Background = trait(TraitType.Background),
            Beak = trait(TraitType.Beak),
            Body = trait(TraitType.Body),
            Eyes = trait(TraitType.Eyes),
            Head = trait(TraitType.Head),
            Wings = trait(TraitType.Wings),
            Mutation = trait(TraitType.Mutation),
            Cloak = trait(TraitType.Cloak),
        };
    }
}
