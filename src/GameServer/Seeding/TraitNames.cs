namespace GameServer.Seeding;

/// <summary>
/// Trait names of the game's trait catalogue, per art generation and kind (the names its content keys carry),
/// from which the server draws the looks of the birds it gives out.
/// </summary>
public static class TraitNames
{
    public static readonly IReadOnlyDictionary<string, string[]> Gen1 = new Dictionary<string, string[]>
    {
        ["Accessory"] = ["Bandana", "Bell", "BowTie", "GoldChain", "Jetpack", "Medal", "Pearls", "Scarf"],
        ["Background"] = ["Candy", "Desert", "Meadow", "Night", "Ocean", "Space", "Storm", "Sunset"],
        ["Beak"] = ["Duck", "Golden", "Hooked", "Long", "Open", "Parrot", "Short", "Toucan"],
        ["Body"] = ["Bluejay", "Canary", "Cardinal", "Flamingo", "Parrot", "Peacock", "Raven", "Robin", "Snowy", "Tiger"],
        ["Eyes"] = ["Angry", "Cool", "Cyborg", "Happy", "Heart", "Round", "Sleepy", "Star"],
        ["Head"] = ["Beanie", "Cap", "Crest", "Crown", "Flower", "Halo", "Mohawk", "Pirate", "TopHat", "Viking"],
        ["Wings"] = ["Angel", "Bat", "Ember", "Frost", "Leaf", "Royal", "Sky", "Sparrow", "Steel"],
    };

    public static readonly IReadOnlyDictionary<string, string[]> Gen0 = new Dictionary<string, string[]>
    {
        ["Accessory"] = ["Bell", "Chain", "Scarf"],
        ["Background"] = ["Lava", "Meadow", "Sea", "Sky"],
        ["Beak"] = ["Big", "Hook", "Pointy"],
        ["Body"] = ["EarthMan", "FireMan", "ThunderMan", "WaterMan", "WindMan"],
        ["Eyes"] = ["Dot", "Mad", "Shades", "Sleepy"],
        ["Head"] = ["Cap", "Crown", "Helmet", "Spikes"],
        ["Wings"] = ["Bolt", "Breeze", "Flame", "Iron", "Wave"],
    };

    /// <summary>Trails a mutated bird leaves (the mutation trait's names).</summary>
    public static readonly string[] Mutations = ["Fire", "Ice", "Rainbow", "Shadow", "Toxic", "Gold", "Electric", "Sparkle"];
}
