/*
 * Numbers goggles tiers from zero; Goggles.GetViewData throws for every tier except Tier1.
 */
namespace Utils.Models.Responses;

public enum GogglesType
{
    Tier1 = 0,
    Tier2 = 1,
    Tier3 = 2,
    Tier4 = 3,
}
