using System.Numerics;
using Utils;

namespace Game.Menu.Pages;

/// <summary>
/// What the menu pages need from the chain: item and token balances, power-up activation and the quest switch. The
/// chain's contract manager answers it; like every chain operation these never throw and give a neutral value
/// (0, an empty map, false) when the chain cannot be reached.
/// </summary>
public interface IMenuContracts
{
    Task<IReadOnlyDictionary<Items, BigInteger>> GetItemsBalance();

    Task<BigInteger> GetDVXBalance();

    Task<BigInteger> GetSDVXBalance();

    Task<BigInteger> GetUsdcBalance();

    /// <summary>Sends the wallet-signed activation of a power-up; true once it is confirmed.</summary>
    Task<bool> ActivatePowerUp(Items item);

    /// <summary>Spends a potion to switch a daily quest of a bird; true once it is confirmed.</summary>
    Task<bool> ActivateQuestSwitcher(Items potion, int birdType, long birdId, int questOrderId);
}
