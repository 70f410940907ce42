/*
 * Numbers the quest kinds: 0 to 5 daily, 6 SEVEN_DAYS_ONE, 7 and 8 weekly.
 */
namespace Utils.Models.Responses;

public enum QuestType
{
    FIRST_DAILY = 0,
    SECOND_DAILY = 1,
    THIRD_DAILY = 2,
    FOURTH_DAILY = 3,
    FIFTH_DAILY = 4,
    SIXTH_DAILY = 5,
    SEVEN_DAYS_ONE = 6,
    FIRST_WEEKLY = 7,
    SECOND_WEEKLY = 8,
}
