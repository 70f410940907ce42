using System.Globalization;
using Utils.Models.Responses;

namespace Utils;

/// <summary>Reads a bird record from a room property map (a player's properties or a bot's property table).</summary>
public static class BirdProperties
{
    public const string BirdType = "BirdType";
    public const string Cloak = "Cloak";
    public const string IsMutated = "IsMutated";
    public const string IsDefault = "isDefault";
    public const string IsAi = "IsAi";

    /// <summary>
    /// The record the renderers draw: "BirdType" (0 when absent), an attribute for each trait key whose name is
    /// the key's text value (empty otherwise), a cloak only when "Cloak" is present, and the three flags.
    /// </summary>
    public static BirdModel ToBirdModel(IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        return new BirdModel
        {
            BirdType = Number(properties, BirdType),
            IsMutated = Flag(properties, IsMutated),
            IsDefault = Flag(properties, IsDefault),
            IsAi = Flag(properties, IsAi),
            Attributes = new BirdAttributes
            {
                Accessory = Trait(properties, "Accessory"),
                Background = Trait(properties, "Background"),
                Beak = Trait(properties, "Beak"),
                Body = Trait(properties, "Body"),
                Eyes = Trait(properties, "Eyes"),
                Head = Trait(properties, "Head"),
                Mutation = Trait(properties, "Mutation"),
                Wings = Trait(properties, "Wings"),
                Cloak = properties.ContainsKey(Cloak) ? Trait(properties, Cloak) : null,
            },
        };
    }

    /// <summary>The name of a trait of a bird record; empty when the bird or the trait is absent.</summary>
    public static string Name(BirdModel? bird, TraitType kind)
    {
        var a = bird?.Attributes;
        var trait = kind switch
        {
            TraitType.Accessory => a?.Accessory,
            TraitType.Background => a?.Background,
            TraitType.Beak => a?.Beak,
            TraitType.Body => a?.Body,
            TraitType.Eyes => a?.Eyes,
            TraitType.Head => a?.Head,
            TraitType.Wings => a?.Wings,
            TraitType.Mutation => a?.Mutation,
            TraitType.Cloak => a?.Cloak,
            _ => null,
        };
        return trait?.Display ?? string.Empty;
    }

    private static AttributeModel Trait(IReadOnlyDictionary<string, object?> properties, string key) =>
        new() { Display = properties.TryGetValue(key, out var value) && value is string text ? text : string.Empty };

    private static int Number(IReadOnlyDictionary<string, object?> properties, string key)
    {
        if (!properties.TryGetValue(key, out var value) || value is null)
        {
            return 0;
        }

        try
        {
            return value switch
            {
                string text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
                IConvertible number and not bool => Convert.ToInt32(number, CultureInfo.InvariantCulture),
                _ => 0,
            };
        }
        catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
        {
            return 0;
        }
    }

    private static bool Flag(IReadOnlyDictionary<string, object?> properties, string key) =>
        properties.TryGetValue(key, out var value) && value is true;
}
