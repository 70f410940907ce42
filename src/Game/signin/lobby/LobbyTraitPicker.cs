/*
 * Sorts the content keys into lists of trait names once, in the constructor, and then draws from
 * those lists on request. Six kinds take the name from the file, while wings take it from the
 * folder holding the files. The fallback to Painted is decided kind by kind at each draw, so found
 * and painted names of one kind are not mixed.
 */
using Engine.Content;

namespace UI.Pages.Lobby;

/// <summary>
/// Random generation-1 trait names by kind for the lobby's bots, read from the content keys of the bird art (the
/// wings by their folder). Names of the painted catalogue stand in when the content lists none of a kind.
/// </summary>
public sealed class LobbyTraitPicker
{
    private const string Prefix = "Assets/AddressableSprites/NewSprites/BirdGen1/";

    /// <summary>
    /// Needs a non-empty entry for each kind the constructor registers, because GetRandomTrait
    /// indexes it without a check.
    /// </summary>
    private static readonly Dictionary<string, string[]> Painted = new(StringComparer.Ordinal)
    {
        ["Body"] = ["Robin", "Bluejay", "Cardinal", "Canary", "Raven", "Flamingo", "Parrot", "Peacock", "Snowy", "Tiger"],
        ["Wings"] = ["Sparrow", "Sky", "Ember", "Frost", "Angel", "Royal", "Bat", "Steel", "Leaf"],
        ["Head"] = ["Crest", "Crown", "Cap", "TopHat", "Mohawk", "Viking", "Halo", "Beanie", "Pirate", "Flower"],
        ["Eyes"] = ["Round", "Angry", "Sleepy", "Happy", "Cool", "Star", "Cyborg", "Heart"],
        ["Beak"] = ["Short", "Hooked", "Long", "Toucan", "Duck", "Open", "Golden", "Parrot"],
        ["Accessory"] = ["Scarf", "BowTie", "GoldChain", "Medal", "Bandana", "Jetpack", "Bell", "Pearls"],
        ["Background"] = ["Sunset", "Ocean", "Meadow", "Night", "Desert", "Candy", "Storm", "Space"],
    };

    /// <summary>
    /// Each folder value also includes the start of the file name, so that cutting it off leaves
    /// the bare trait name.
    /// </summary>
    private static readonly (string Kind, string Folder)[] Kinds =
    [
        ("Accessory", "accessory/accessory_"), ("Background", "background/background_"), ("Beak", "beak/beak_"),
        ("Body", "body/body_"), ("Eyes", "eyes/eyes_"), ("Head", "head/head_"),
    ];

    private readonly Dictionary<string, List<string>> _byKind = new(StringComparer.Ordinal);

    public LobbyTraitPicker(IEnumerable<string> contentKeys)
    {
        ArgumentNullException.ThrowIfNull(contentKeys);
        // Registering the kinds up front, even without art, lets GetRandomTrait tell an empty kind
        // from an unknown one.
        foreach (var (kind, _) in Kinds)
        {
            _byKind[kind] = [];
        }

        _byKind["Wings"] = [];
        foreach (var key in contentKeys)
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }

            var rest = key[Prefix.Length..];
            foreach (var (kind, folder) in Kinds)
            {
                if (rest.StartsWith(folder, StringComparison.Ordinal) && rest.EndsWith(".png", StringComparison.Ordinal))
                {
                    // "body/body_Robin.png" loses its first 10 characters and the 4 of ".png",
                    // which leaves "Robin".
                    _byKind[kind].Add(rest[folder.Length..^4]);
                }
            }

            // In "wings/Sky/left.png" the last slash is at 9, so characters 6 to 8 give "Sky". A
            // file directly under "wings/" has its last slash at 5 and is skipped. One entry is
            // added per matching key.
            if (rest.StartsWith("wings/", StringComparison.Ordinal) && rest.LastIndexOf('/') is var slash && slash > 6)
            {
                _byKind["Wings"].Add(rest[6..slash]);
            }
        }
    }

    public static LobbyTraitPicker FromContent(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new LobbyTraitPicker(content.Keys);
    }

    /// <summary>A random name of the kind ("Body", "Wings", ...).</summary>
    /// <exception cref="ArgumentException">Not one of the seven kinds.</exception>
    public string GetRandomTrait(string kind, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Kinds are matched case-sensitively, so "body" is refused where "Body" is found.
        if (!_byKind.TryGetValue(kind, out var names))
        {
            throw new ArgumentException("Trait with type " + kind + " not found", nameof(kind));
        }

        var pool = names.Count > 0 ? (IReadOnlyList<string>)names : Painted[kind];
        return pool[random.Next(pool.Count)];
    }
}
