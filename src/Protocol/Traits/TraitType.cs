namespace Utils;

/// <summary>The kinds of bird traits: the seven drawn parts, and the mutation (trail) and cloak.</summary>
public enum TraitType
{
    Accessory,
    Background,
    Beak,
    Body,
    Eyes,
    Head,
    Wings,
    Mutation,
    Cloak,
}
