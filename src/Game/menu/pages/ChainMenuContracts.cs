using System.Numerics;
using Contracts;
using Utils;

namespace Game.Menu.Pages;

/// <summary>
/// The menu's chain answers from the client's contract manager: balances are read from the chain endpoint in use,
/// activations and the quest switch go through the player's wallet. Like the manager, nothing here throws; an
/// unreachable chain gives the neutral values (and the item map then still holds every kind, at 0).
/// </summary>
public sealed class ChainMenuContracts : IMenuContracts
{
    private readonly ContractManager _manager;

    public ChainMenuContracts(ContractManager manager)
    {
        _manager = manager ?? throw new ArgumentNullException(nameof(manager));
    }

    public async Task<IReadOnlyDictionary<Items, BigInteger>> GetItemsBalance()
    {
        // A read that failed (the chain still starting, or not answering) lists nothing rather than every item at 0.
        var read = await _manager.GetItemsBalance();
        if (read.Count == 0)
        {
            return read;
        }

        var all = new Dictionary<Items, BigInteger>();
        foreach (var item in Enum.GetValues<Items>())
        {
            all[item] = read.TryGetValue(item, out var count) ? count : BigInteger.Zero;
        }

        return all;
    }

    public Task<BigInteger> GetDVXBalance() => _manager.GetDVXBalance();

    public Task<BigInteger> GetSDVXBalance() => _manager.GetSDVXBalance();

    public Task<BigInteger> GetUsdcBalance() => _manager.GetUsdcBalance();

    public Task<bool> ActivatePowerUp(Items item) => _manager.ActivatePowerUp(item);

    public Task<bool> ActivateQuestSwitcher(Items potion, int birdType, long birdId, int questOrderId) =>
        _manager.ActivateQuestSwitcher(potion, birdType, birdId, questOrderId);
}
