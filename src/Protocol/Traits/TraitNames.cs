using Utils;

namespace Protocol.Traits;

/// <summary>
/// The trait names of the art catalogue, per art generation and drawn kind, and the mutation (trail) names:
/// the content builder paints a sprite for each of them and the game server gives birds out with them, so a
/// bird the server hands out is always one the content can draw.
/// </summary>
public static class TraitNames
{
    /// <summary>The current generation, the one new birds are drawn from.</summary>
    public const int CurrentGeneration = 1;

    /// <summary>Generation 1, the current catalogue, every kind's names in order.</summary>
    public static IReadOnlyDictionary<TraitType, IReadOnlyList<string>> Gen1 { get; } = new Dictionary<TraitType, IReadOnlyList<string>>
    {
        [TraitType.Accessory] = ["Bandana", "Bell", "BowTie", "GoldChain", "Jetpack", "Medal", "Pearls", "Scarf"],
        [TraitType.Background] = ["Candy", "Desert", "Meadow", "Night", "Ocean", "Space", "Storm", "Sunset"],
        [TraitType.Beak] = ["Duck", "Golden", "Hooked", "Long", "Open", "Parrot", "Short", "Toucan"],
        [TraitType.Body] = ["Bluejay", "Canary", "Cardinal", "Flamingo", "Parrot", "Peacock", "Raven", "Robin", "Snowy", "Tiger"],
        [TraitType.Eyes] = ["Angry", "Cool", "Cyborg", "Happy", "Heart", "Round", "Sleepy", "Star"],
        [TraitType.Head] = ["Beanie", "Cap", "Crest", "Crown", "Flower", "Halo", "Mohawk", "Pirate", "TopHat", "Viking"],
        [TraitType.Wings] = ["Angel", "Bat", "Ember", "Frost", "Leaf", "Royal", "Sky", "Sparrow", "Steel"],
    };

    /// <summary>Generation 0, the older elemental line.</summary>
    public static IReadOnlyDictionary<TraitType, IReadOnlyList<string>> Gen0 { get; } = new Dictionary<TraitType, IReadOnlyList<string>>
    {
        [TraitType.Accessory] = ["Bell", "Chain", "Scarf"],
        [TraitType.Background] = ["Lava", "Meadow", "Sea", "Sky"],
        [TraitType.Beak] = ["Big", "Hook", "Pointy"],
        [TraitType.Body] = ["EarthMan", "FireMan", "ThunderMan", "WaterMan", "WindMan"],
        [TraitType.Eyes] = ["Dot", "Mad", "Shades", "Sleepy"],
        [TraitType.Head] = ["Cap", "Crown", "Helmet", "Spikes"],
        [TraitType.Wings] = ["Bolt", "Breeze", "Flame", "Iron", "Wave"],
    };

    /// <summary>Trails a mutated bird leaves (the mutation trait's names).</summary>
    public static IReadOnlyList<string> Mutations { get; } = ["Fire", "Ice", "Rainbow", "Shadow", "Toxic", "Gold", "Electric", "Sparkle"];

    /// <summary>The cloak colours, in order: a colour's text is both its room value and its sprite name.</summary>
    public static IReadOnlyList<string> Cloaks { get; } = ["Black", "Blue", "Green", "Light green", "Orange", "Pink", "Purple", "Red", "White", "Yellow"];

    /// <summary>The art generations there are, oldest first.</summary>
    public static IReadOnlyList<int> Generations { get; } = [0, 1];

    /// <summary>The names of one generation, by drawn kind.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such generation.</exception>
    public static IReadOnlyDictionary<TraitType, IReadOnlyList<string>> Of(int generation) => generation switch
    {
        0 => Gen0,
        1 => Gen1,
        _ => throw new ArgumentOutOfRangeException(nameof(generation), generation, "No such art generation."),
    };
}
