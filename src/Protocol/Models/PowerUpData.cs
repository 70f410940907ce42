/*
 * Pairs a power-up type with a 64-bit value; an unset type reads as FEEBLE_STICK_SHIELD.
 */
namespace Utils.Models.Responses;

public class PowerUpData
{
    public PowerUpType PowerUpType { get; set; }

    public long Value { get; set; }
}
