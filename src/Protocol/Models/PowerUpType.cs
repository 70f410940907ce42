namespace Utils.Models.Responses;

/// <summary>The server's name of a power-up.</summary>
public enum PowerUpType
{
    FEEBLE_STICK_SHIELD = 0,
    STURDY_WOOD_SHIELD = 1,
    GUARDIANS_SHIELD = 2,
    SLINGSHOT = 3,
    MEMORY_CARD = 4,
}
