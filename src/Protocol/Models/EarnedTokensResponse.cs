/*
 * Carries a reward amount as a decimal, which avoids binary rounding.
 */
namespace Utils.Models.Responses;

public class EarnedTokensResponse
{
    public decimal RewardsEarned { get; set; }
}
