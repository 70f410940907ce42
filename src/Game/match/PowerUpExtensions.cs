using Utils;

namespace Gameplay;

/// <summary>The power-up list of a bird.</summary>
public static class PowerUpExtensions
{
    /// <summary>For a bot its record's "powerUps", otherwise the owner's "powerUps" player property; in order.</summary>
    public static List<Items> GetPowerUps(PlayerMove playerMove)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        var properties = playerMove.GetProperties();
        return properties.TryGetValue(PlayerProperties.PowerUps, out var value) ? ItemsMapper.FromBytes(value) : [];
    }
}
