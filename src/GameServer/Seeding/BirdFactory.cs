/*
 * Builds bird and egg rows in memory; storing them is left to the caller, such as the demo seeder.
 * Random draws one name for each kind in the catalogue and hands them to Hatched, which turns
 * names into serialized attributes. Egg fills its row directly, with no traits.
 */
using System.Text.Json;
using GameServer.Storage.Rows;
using Protocol.Traits;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Seeding;

/// <summary>Makes the rows of birds and eggs the server gives out.</summary>
public static class BirdFactory
{
    private static readonly string[] FirstNames = ["Skye", "Pip", "Rook", "Wren", "Juno", "Kestrel", "Nova", "Finch", "Sable", "Zephyr", "Talon", "Mira"];

    /// <summary>A hatched bird with the named traits (kind → name; the mutation and the cloak optional).</summary>
    public static BirdRow Hatched(string ownerId, string name, int birdType, IReadOnlyDictionary<TraitType, string> traits, DateTimeOffset satietyEnd, DateTimeOffset now)
    {
        // A kind missing from the dictionary becomes a null attribute instead of an error; names
        // are not checked against the catalogue.
        var attributes = BirdTraits.Build(kind => Trait(traits, kind));
        return new BirdRow
        {
            OwnerId = ownerId,
            BirdType = birdType,
            Name = name,
            Bio = $"{name} hatched in season 1.",
            IsMutated = traits.ContainsKey(TraitType.Mutation) ? 1 : 0,
            Season = 1,
            Attributes = JsonSerializer.Serialize(attributes, JsonSettings.Api),
            SatietyEnd = satietyEnd.ToUnixTimeMilliseconds(),
            CreatedAt = now.ToUnixTimeMilliseconds(),
        };
    }

    /// <summary>A bird of the current generation with traits drawn from the catalogue.</summary>
    public static BirdRow Random(string ownerId, Random random, DateTimeOffset satietyEnd, DateTimeOffset now)
    {
        // Takes one draw per kind in catalogue order, so reordering or extending the catalogue
        // changes what a seeded generator yields. A kind with an empty list would throw.
        var traits = TraitNames.Of(TraitNames.CurrentGeneration).ToDictionary(k => k.Key, k => k.Value[random.Next(k.Value.Count)]);
        // Drawn after the traits; gives, for example, "Pip the Robin".
        var name = FirstNames[random.Next(FirstNames.Length)] + " the " + traits[TraitType.Body];
        return Hatched(ownerId, name, TraitNames.CurrentGeneration, traits, satietyEnd, now);
    }

    public static BirdRow Egg(string ownerId, EggType? eggType, DateTimeOffset now) => new()
    {
        OwnerId = ownerId,
        BirdType = 1,
        Name = "Egg",
        IsEgg = 1,
        EggType = eggType is null ? null : (long)eggType.Value,
        Season = 1,
        Attributes = "{}",
        CreatedAt = now.ToUnixTimeMilliseconds(),
    };

    /// <summary>
    /// Only the kind is lower-cased: Body with "Robin" gives "body_Robin".
    /// </summary>
    private static AttributeModel? Trait(IReadOnlyDictionary<TraitType, string> traits, TraitType kind) =>
        traits.TryGetValue(kind, out var name) ? new AttributeModel { Technical = kind.ToString().ToLowerInvariant() + "_" + name, Display = name } : null;
}
