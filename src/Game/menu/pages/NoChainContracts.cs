using System.Numerics;
using Utils;

namespace Game.Menu.Pages;

/// <summary>
/// The menu's chain answers for a client without a chain connection: no items, zero balances, and activations that
/// do not happen (the buttons come back, as after a rejected transaction).
/// </summary>
public sealed class NoChainContracts : IMenuContracts
{
    private static readonly IReadOnlyDictionary<Items, BigInteger> NoItems = Enum.GetValues<Items>().ToDictionary(i => i, _ => BigInteger.Zero);

    public Task<IReadOnlyDictionary<Items, BigInteger>> GetItemsBalance() => Task.FromResult(NoItems);

    public Task<BigInteger> GetDVXBalance() => Task.FromResult(BigInteger.Zero);

    public Task<BigInteger> GetSDVXBalance() => Task.FromResult(BigInteger.Zero);

    public Task<BigInteger> GetUsdcBalance() => Task.FromResult(BigInteger.Zero);

    public Task<bool> ActivatePowerUp(Items item) => Task.FromResult(false);

    public Task<bool> ActivateQuestSwitcher(Items potion, int birdType, long birdId, int questOrderId) => Task.FromResult(false);
}
