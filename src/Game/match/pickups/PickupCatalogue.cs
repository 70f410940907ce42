using Gameplay;

namespace Game.Match.Pickups;

/// <summary>
/// Every kind of pickup the host drops during a match. The match scene makes one networked
/// template per entry, the host draws each drop by the entries' weights, the match's event table
/// listens for each entry's collection event, and the presentation loads and draws each entry's
/// sprite. A new kind is a new entry here plus its class.
/// </summary>
public static class PickupCatalogue
{
    /// <summary>One base life for the bird that touches it.</summary>
    public static PickupInfo HealthPack { get; } = new()
    {
        Template = MatchTemplates.HealthPack,
        Weight = 1,
        Sprite = "HealthPack",
        Sound = manager => manager.OnPlayerHealed(),
        Effect = bird => bird.Heal(),
        CollectedEvent = GameEvents.HealthPackCollected,
        Class = typeof(Gameplay.HealthPack),
    };

    /// <summary>The next shot of the bird that touches it is a sniper shot.</summary>
    public static PickupInfo SniperPack { get; } = new()
    {
        Template = MatchTemplates.SniperPack,
        Weight = 1,
        Sprite = "SniperPack",
        Sound = manager => manager.OnSniperPackCollected(),
        Effect = bird => bird.SniperPackCollected(),
        CollectedEvent = GameEvents.SniperPackCollected,
        Class = typeof(Gameplay.SniperPack),
    };

    /// <summary>Every kind, in the order the host's draw walks them.</summary>
    public static IReadOnlyList<PickupInfo> All { get; } = [HealthPack, SniperPack];

    /// <summary>
    /// The host's next drop among <paramref name="kinds"/>: one whole number drawn below the sum of
    /// their weights picks the kind whose share it falls in, in list order.
    /// </summary>
    public static PickupInfo Draw(IReadOnlyList<PickupInfo> kinds, Random random)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        ArgumentNullException.ThrowIfNull(random);
        if (kinds.Count == 0)
        {
            throw new ArgumentException("There is no pickup kind to draw from.", nameof(kinds));
        }

        var draw = random.Next(0, kinds.Sum(k => k.Weight));
        foreach (var kind in kinds)
        {
            if (draw < kind.Weight)
            {
                return kind;
            }

            draw -= kind.Weight;
        }

        return kinds[^1];
    }

    /// <summary>The entry of a template name, or none.</summary>
    public static PickupInfo? Find(string template) => All.FirstOrDefault(p => string.Equals(p.Template, template, StringComparison.Ordinal));

    /// <summary>The entry whose class is <paramref name="type"/>, or none.</summary>
    public static PickupInfo? ForClass(Type type) => All.FirstOrDefault(p => p.Class == type);
}
