/*
 * Names three stacking groups by fixed number; an unset value reads as SHIELD.
 */
namespace Utils.Models.Responses;

public enum PowerUpStackingGroup
{
    SHIELD = 0,
    SLINGSHOT = 1,
    MEMORY_CARD = 2,
}
