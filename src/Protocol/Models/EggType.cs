/*
 * Classifies eggs; JsonSettings.Api reads enumerations by name or number, so renaming or
 * renumbering changes what parses.
 */
namespace Utils.Models.Responses;

public enum EggType
{
    Regular = 0,
    Mutated = 1,
    DoubleMutated = 2,
    Legendary = 3,
    DoubleLegendary = 4,
    LegendaryMutated = 5,
    LegendaryDoubleMutated = 6,
    DoubleLegendaryMutated = 7,
    DoubleLegendaryDoubleMutated = 8,
    Guild = 9,
}
