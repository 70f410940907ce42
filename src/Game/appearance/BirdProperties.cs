using System.Globalization;
using Gameplay;
using Protocol.Traits;
using Utils;
using Utils.Models.Responses;

namespace Game.Appearance;

/// <summary>Reads a bird record from a room property map (a player's properties or a bot's property table).</summary>
public static class BirdProperties
{
    public const string BirdType = PlayerProperties.BirdType;
    public const string Cloak = PlayerProperties.Cloak;
    public const string IsMutated = PlayerProperties.IsMutated;
    public const string IsDefault = PlayerProperties.IsDefault;
    public const string IsAi = PlayerProperties.IsAi;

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
            Attributes = BirdTraits.Build(kind =>
                kind == TraitType.Cloak && !properties.ContainsKey(Cloak) ? null : Trait(properties, BirdTraits.PropertyKey(kind))),
        };
    }

    /// <summary>The name of a trait of a bird record; empty when the bird or the trait is absent.</summary>
    public static string Name(BirdModel? bird, TraitType kind) => BirdTraits.Get(bird?.Attributes, kind)?.Display ?? string.Empty;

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
