/*
 * Crosses stacking or renewing with date or value; an unset value reads as STACKING_DATE.
 */
namespace Utils.Models.Responses;

public enum PowerUpStackingType
{
    STACKING_DATE = 0,
    STACKING_VALUE = 1,
    RENEW_DATE = 2,
    RENEW_VALUE = 3,
}
