/*
 * Holds the fixed table that pairs each bird trait, identified by generation, kind and name, with
 * a shape word and three colours. Build fills the table once when the class is first used, with L
 * turning hex strings into colours and the local Add wrapping each row in a Trait. Callers then
 * read the whole list through All or a slice through Of; ContentPlan walks All to create the
 * sprite entries and Mutations for the trail templates. Nothing is drawn here: the shape is plain
 * text that the painting code must recognise.
 */
using ContentBuilder.Painting;
using Protocol.Traits;
using SkiaSharp;
using Utils;

namespace ContentBuilder.Building;

/// <summary>
/// How every trait of both art generations is painted: its shape and palette. The names are the shared
/// <see cref="TraitNames"/>, one look each. Generation 1 is the current catalogue bots draw from; generation 0
/// is the older line (its bodies include the probe's "FireMan").
/// </summary>
public static class TraitCatalog
{
    /// <summary>
    /// Runs Build during static initialisation, so a malformed colour in any row surfaces as a
    /// TypeInitializationException on first use of the class. Static initialisers run in textual
    /// order: a static field that Build comes to depend on must be declared above this one.
    /// </summary>
    public static IReadOnlyList<Trait> All { get; } = Build();

    /// <summary>
    /// Filters lazily and keeps table order, rescanning All on each enumeration. Of(0,
    /// TraitType.Beak) yields Pointy, Hook and Big; a pair with no rows yields an empty sequence,
    /// not null.
    /// </summary>
    public static IEnumerable<Trait> Of(int generation, TraitType kind) =>
        All.Where(t => t.Generation == generation && t.Kind == kind);

    /// <summary>The mutation (trail) names.</summary>
    public static IReadOnlyList<string> Mutations => TraitNames.Mutations;

    /// <summary>
    /// Parses the three colours in the order main, second, accent. Six-digit hex gives an opaque
    /// colour, so "#8C5A3C" becomes red 140, green 90, blue 60, and text that is not a colour
    /// throws. The shape is passed through unchecked, so a misspelt one is not caught here.
    /// </summary>
    private static TraitLook L(string shape, string main, string second, string accent) =>
        new(shape, SKColor.Parse(main), SKColor.Parse(second), SKColor.Parse(accent));

    /// <summary>
    /// Lists 61 traits for generation 1 and 28 for generation 0. The names are literals that this
    /// method does not compare with TraitNames, so a rename has to be made in both places.
    /// </summary>
    private static List<Trait> Build()
    {
        var list = new List<Trait>();
        // Appends to the captured list without looking for duplicates. A trait is identified by
        // generation, kind and name together, so a name may recur as long as one of the other two
        // differs.
        void Add(int gen, TraitType kind, string name, TraitLook look) => list.Add(new Trait(gen, kind, name, look));

        // Generation 1: bodies.
        Add(1, TraitType.Body, "Robin", L("plain", "#8C5A3C", "#F4823A", "#5A3422"));
        Add(1, TraitType.Body, "Bluejay", L("collar", "#3F7FD9", "#E9F2FB", "#1F3F86"));
        Add(1, TraitType.Body, "Cardinal", L("mask", "#D92D3F", "#F26A5E", "#2A1A24"));
        Add(1, TraitType.Body, "Canary", L("plain", "#FFD23F", "#FFF3B0", "#E0A010"));
        Add(1, TraitType.Body, "Raven", L("sheen", "#34304A", "#4E4868", "#8E7BFF"));
        Add(1, TraitType.Body, "Flamingo", L("plain", "#FF8FB1", "#FFD6E2", "#E0507A"));
        // "Parrot" is also a beak further down; the kind keeps the two apart in the key.
        Add(1, TraitType.Body, "Parrot", L("tailspots", "#2DB34E", "#BDEB5A", "#E8402E"));
        Add(1, TraitType.Body, "Peacock", L("tailspots", "#1C6FB0", "#36C9B9", "#1E8F6A"));
        Add(1, TraitType.Body, "Snowy", L("spots", "#EEF1F7", "#FFFFFF", "#9AA3B8"));
        Add(1, TraitType.Body, "Tiger", L("stripes", "#FF9A1F", "#FFE0B0", "#3A2418"));

        // Generation 1: wings.
        Add(1, TraitType.Wings, "Sparrow", L("feather", "#9A6B48", "#6B4630", "#D9B38C"));
        // Each wings row costs WingsPainter.FrameCount sprites rather than one, because
        // ContentPlan adds an entry per animation frame.
        Add(1, TraitType.Wings, "Sky", L("feather", "#5DA9F5", "#2F6FD0", "#C8E6FF"));
        // The "flame" shape also appears on a generation 0 body, so a shape word has meaning only
        // together with the trait's kind.
        Add(1, TraitType.Wings, "Ember", L("flame", "#FF7A2E", "#E23A2A", "#FFD23F"));
        Add(1, TraitType.Wings, "Frost", L("feather", "#BFEFFF", "#6CC6E8", "#FFFFFF"));
        Add(1, TraitType.Wings, "Angel", L("feather", "#FFFFFF", "#E6E9F2", "#FFE08A"));
        Add(1, TraitType.Wings, "Royal", L("feather", "#7B4FD8", "#47309A", "#F6C453"));
        Add(1, TraitType.Wings, "Bat", L("bat", "#4A3B5C", "#8C77A8", "#E8E0F0"));
        Add(1, TraitType.Wings, "Steel", L("mech", "#9AA7B8", "#5C6A80", "#3CE0FF"));
        Add(1, TraitType.Wings, "Leaf", L("leaf", "#5DBB4A", "#2F8A3A", "#D7F5A0"));

        // Generation 1: headwear.
        Add(1, TraitType.Head, "Crest", L("crest", "#F05A4A", "#F9A03F", "#FFD23F"));
        Add(1, TraitType.Head, "Crown", L("crown", "#F6C230", "#E23A5A", "#3CB4FF"));
        // Generation 0 has a "Cap" with this same shape; only the generation and the palette tell
        // them apart.
        Add(1, TraitType.Head, "Cap", L("cap", "#E8413A", "#2A3A66", "#FFFFFF"));
        Add(1, TraitType.Head, "TopHat", L("tophat", "#2C2838", "#C0304A", "#F6C453"));
        Add(1, TraitType.Head, "Mohawk", L("mohawk", "#FF4FA0", "#7A4DFF", "#FFFFFF"));
        Add(1, TraitType.Head, "Viking", L("viking", "#A9B4C4", "#F4E6C8", "#C98A3A"));
        Add(1, TraitType.Head, "Halo", L("halo", "#FFD75A", "#FFFFFF", "#FFF1A0"));
        Add(1, TraitType.Head, "Beanie", L("beanie", "#3AA6A0", "#2A6F8A", "#FFD23F"));
        Add(1, TraitType.Head, "Pirate", L("pirate", "#2A2430", "#E8B43A", "#F4F0E6"));
        Add(1, TraitType.Head, "Flower", L("flower", "#FF7FB0", "#FFD23F", "#FFC23A"));

        // Generation 1: eyes.
        Add(1, TraitType.Eyes, "Round", L("round", "#5A3A22", "#000000", "#3A2A1E"));
        Add(1, TraitType.Eyes, "Angry", L("angry", "#C0302A", "#000000", "#3A2430"));
        Add(1, TraitType.Eyes, "Sleepy", L("sleepy", "#3A6FB0", "#000000", "#B0A0C0"));
        // L has no optional colours, so a row must give all three even when they are identical, as
        // here.
        Add(1, TraitType.Eyes, "Happy", L("happy", "#000000", "#000000", "#000000"));
        // Name and shape are independent: "Cool" is drawn with "shades", the shape that generation
        // 0 lists under the name "Shades".
        Add(1, TraitType.Eyes, "Cool", L("shades", "#262236", "#000000", "#000000"));
        Add(1, TraitType.Eyes, "Star", L("star", "#3A6FD8", "#FFE04A", "#3A2A1E"));
        Add(1, TraitType.Eyes, "Cyborg", L("cyborg", "#FF3048", "#7A8496", "#000000"));
        Add(1, TraitType.Eyes, "Heart", L("heart", "#FFB0C8", "#FF3A6A", "#3A2A1E"));

        // Generation 1: beaks.
        Add(1, TraitType.Beak, "Short", L("short", "#FFB02E", "#F08A1E", "#000000"));
        Add(1, TraitType.Beak, "Hooked", L("hooked", "#FFD23F", "#E8A820", "#000000"));
        Add(1, TraitType.Beak, "Long", L("long", "#3A3440", "#2A2430", "#000000"));
        Add(1, TraitType.Beak, "Toucan", L("toucan", "#FF9A2E", "#FFD23F", "#E8402E"));
        Add(1, TraitType.Beak, "Duck", L("duck", "#FFC83A", "#F0A02A", "#000000"));
        Add(1, TraitType.Beak, "Open", L("open", "#FFB02E", "#F08A1E", "#000000"));
        // Reuses the "short" shape, so this beak differs from "Short" by palette alone; a change
        // to how that shape is drawn affects both, and generation 0's "Pointy" as well.
        Add(1, TraitType.Beak, "Golden", L("short", "#FFD75A", "#D9A520", "#000000"));
        Add(1, TraitType.Beak, "Parrot", L("parrot", "#4A4A58", "#2E2E3A", "#000000"));

        // Generation 1: accessories.
        Add(1, TraitType.Accessory, "Scarf", L("scarf", "#E8413A", "#FFFFFF", "#000000"));
        Add(1, TraitType.Accessory, "BowTie", L("bowtie", "#7A4DFF", "#000000", "#000000"));
        // The shape word is "chain", shared with generation 0's "Chain", while the name is what
        // goes into the key.
        Add(1, TraitType.Accessory, "GoldChain", L("chain", "#FFD23F", "#000000", "#3CB4FF"));
        Add(1, TraitType.Accessory, "Medal", L("medal", "#F6C230", "#3A6FD8", "#FFF1A0"));
        Add(1, TraitType.Accessory, "Bandana", L("bandana", "#2A6FD8", "#FFFFFF", "#000000"));
        Add(1, TraitType.Accessory, "Jetpack", L("jetpack", "#B8C2D0", "#E8413A", "#FFB02E"));
        Add(1, TraitType.Accessory, "Bell", L("bell", "#FFD23F", "#D92D3F", "#000000"));
        Add(1, TraitType.Accessory, "Pearls", L("pearls", "#FFF6F0", "#000000", "#FFB0C8"));

        // Generation 1: backgrounds.
        Add(1, TraitType.Background, "Sunset", L("sunset", "#FF9A6A", "#7A3A8A", "#FFE08A"));
        Add(1, TraitType.Background, "Ocean", L("waves", "#8AD8FF", "#2A7FC0", "#FFF1A0"));
        Add(1, TraitType.Background, "Meadow", L("hills", "#9FE0FF", "#5DBB4A", "#FFE35A"));
        // Here the shape is "stars", plural; the eyes row uses "star". They are separate words and
        // must not be merged.
        Add(1, TraitType.Background, "Night", L("stars", "#1E2A5A", "#3A2A6A", "#FFF3C0"));
        Add(1, TraitType.Background, "Desert", L("dunes", "#FFD9A0", "#E8A05A", "#FFF1D0"));
        Add(1, TraitType.Background, "Candy", L("bubbles", "#FFB8D8", "#B8A0FF", "#FFFFFF"));
        Add(1, TraitType.Background, "Storm", L("storm", "#5A6A8A", "#2A3048", "#FFE35A"));
        Add(1, TraitType.Background, "Space", L("planet", "#160F36", "#2A1A5A", "#FF8A5A"));

        // Generation 0: the older elemental line, painted in the flat pixel style.
        Add(0, TraitType.Body, "FireMan", L("flame", "#E8402A", "#FFB03A", "#FFD23F"));
        // From here on each row reuses a shape that generation 1 also has for the same kind;
        // FireMan's "flame" body is the only exception. The pixel style is not part of the look,
        // so these rows choose just shape and colours, and the generation number travels in the
        // Trait.
        Add(0, TraitType.Body, "WaterMan", L("plain", "#2A7FD8", "#8AD0FF", "#1A4A9A"));
        Add(0, TraitType.Body, "EarthMan", L("spots", "#7A9A3A", "#D8C88A", "#4A5A22"));
        Add(0, TraitType.Body, "WindMan", L("stripes", "#BFE8F0", "#FFFFFF", "#7AB8D0"));
        Add(0, TraitType.Body, "ThunderMan", L("mask", "#F6C230", "#FFF1A0", "#3A2A6A"));
        Add(0, TraitType.Wings, "Flame", L("flame", "#FF6A2A", "#D8302A", "#FFD23F"));
        Add(0, TraitType.Wings, "Wave", L("feather", "#4A9AE8", "#2A5AB0", "#BFE8FF"));
        Add(0, TraitType.Wings, "Iron", L("mech", "#8A8078", "#5A524A", "#FFB03A"));
        Add(0, TraitType.Wings, "Breeze", L("leaf", "#A8E8D8", "#5AB8A0", "#FFFFFF"));
        // Reuses the "bat" shape with a yellow second colour, so the lightning theme rests on name
        // and palette rather than on a shape of its own.
        Add(0, TraitType.Wings, "Bolt", L("bat", "#5A4A8A", "#F6C230", "#FFFFFF"));
        Add(0, TraitType.Head, "Spikes", L("mohawk", "#FF6A2A", "#FFD23F", "#FFFFFF"));
        Add(0, TraitType.Head, "Helmet", L("viking", "#9AA4B0", "#F0E0C0", "#B87A3A"));
        Add(0, TraitType.Head, "Cap", L("cap", "#2A7FD8", "#F6C230", "#FFFFFF"));
        Add(0, TraitType.Head, "Crown", L("crown", "#F6C230", "#2A7FD8", "#E8402A"));
        Add(0, TraitType.Eyes, "Dot", L("round", "#1A1A1A", "#000000", "#1A1A1A"));
        Add(0, TraitType.Eyes, "Mad", L("angry", "#C0302A", "#000000", "#2A1A1A"));
        Add(0, TraitType.Eyes, "Shades", L("shades", "#1A1A2A", "#000000", "#000000"));
        Add(0, TraitType.Eyes, "Sleepy", L("sleepy", "#2A5AB0", "#000000", "#8A7A9A"));
        // Older names map onto shared shapes: "Pointy" is "short", "Hook" is "hooked" and "Big" is
        // "toucan". Renaming a shape therefore means changing rows in both generations.
        Add(0, TraitType.Beak, "Pointy", L("short", "#FFB02E", "#E08A1E", "#000000"));
        Add(0, TraitType.Beak, "Hook", L("hooked", "#F6C230", "#D89A20", "#000000"));
        Add(0, TraitType.Beak, "Big", L("toucan", "#FF8A2E", "#FFD23F", "#2A2A2A"));
        Add(0, TraitType.Accessory, "Scarf", L("scarf", "#2A7FD8", "#FFD23F", "#000000"));
        Add(0, TraitType.Accessory, "Chain", L("chain", "#C8C8D0", "#000000", "#E8402A"));
        Add(0, TraitType.Accessory, "Bell", L("bell", "#F6C230", "#2A7FD8", "#000000"));
        Add(0, TraitType.Background, "Lava", L("dunes", "#FF8A4A", "#8A2A1A", "#FFE35A"));
        Add(0, TraitType.Background, "Sea", L("waves", "#8AD0FF", "#2A6FB0", "#FFF1A0"));
        Add(0, TraitType.Background, "Meadow", L("hills", "#A8E0FF", "#6AB84A", "#FFE35A"));
        // "Sky" is also a generation 1 wings name, which is allowed because both generation and
        // kind differ. The picture uses the "sunset" shape with a blue and pale palette.
        Add(0, TraitType.Background, "Sky", L("sunset", "#8AC8FF", "#D8E8FF", "#FFF1A0"));
        return list;
    }
}
