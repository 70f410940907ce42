using Protocol.Traits;
using Utils;

namespace Game.Appearance;

/// <summary>
/// The trait names of the current art generation, by kind, gathered from the content store's keys. Bots draw
/// their random looks from it. One per client (see <see cref="TraitsCache"/>).
/// </summary>
public sealed class TraitCatalog
{
    private static readonly string Current = TraitKeys.Root + TraitKeys.Generation(TraitNames.CurrentGeneration) + "/";
    private static readonly string WingsPrefix = Current + TraitKeys.WingsFolder;

    /// <summary>The key prefix of each kind drawn from one file (the wings are a folder of frames).</summary>
    private static readonly (string Prefix, string Kind)[] PartPrefixes =
        [.. TraitKeys.DrawnKinds.Where(k => k != TraitType.Wings).Select(k => (Current + TraitKeys.PartPath(k, ""), k.ToString()))];

    private readonly Dictionary<string, List<string>> _traitsByType =
        TraitKeys.DrawnKinds.ToDictionary(k => k.ToString(), _ => new List<string>(100), StringComparer.Ordinal);

    private bool _isAllTraitsLoaded;

    public bool IsAllTraitsLoaded => _isAllTraitsLoaded;

    /// <summary>The names gathered for a kind (empty for a kind that is not one of the seven).</summary>
    public IReadOnlyList<string> Names(string type) => _traitsByType.TryGetValue(type, out var list) ? list : [];

    /// <summary>
    /// Walks <paramref name="keys"/> once, unless a walk has already finished. A walk that fails (the key
    /// source throws) leaves the catalogue marked as not loaded, so the next call walks again, appending again.
    /// </summary>
    /// <returns>False when the walk failed.</returns>
    public bool LoadAllTraitsIfNotLoaded(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (_isAllTraitsLoaded)
        {
            return true;
        }

        try
        {
            foreach (var key in keys)
            {
                if (key is null)
                {
                    continue;
                }

                Add(key);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            return false;
        }

        _isAllTraitsLoaded = true;
        return true;
    }

    /// <summary>A name of the kind <paramref name="type"/>, drawn uniformly from its list (names listed twice are drawn twice as often).</summary>
    /// <exception cref="KeyNotFoundException">"Trait with type X not found": not one of the seven kinds, or none of its kind is known.</exception>
    public string GetRandomTrait(string type, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (type is null || !_traitsByType.TryGetValue(type, out var list) || list.Count == 0)
        {
            throw new KeyNotFoundException("Trait with type " + type + " not found");
        }

        return list[random.Next(list.Count)];
    }

    private void Add(string key)
    {
        foreach (var (prefix, kind) in PartPrefixes)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.Length >= prefix.Length + 4)
            {
                _traitsByType[kind].Add(key[prefix.Length..^4]);
            }
        }

        if (key.StartsWith(WingsPrefix, StringComparison.Ordinal))
        {
            var lastSlash = key.LastIndexOf('/');
            if (lastSlash > WingsPrefix.Length)
            {
                _traitsByType[nameof(TraitType.Wings)].Add(key[WingsPrefix.Length..lastSlash]);
            }
        }
    }
}
