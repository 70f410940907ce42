/*
 * Checks how bot addresses are drawn from a table and which strings count as a wallet address.
 */
using Gameplay;

namespace Game.Tests.Match;

public class AIBirdsHelperTests
{
    private static readonly string[] Table = ["0xA", "0xB", "0xC"];

    [Fact]
    public void Draws_only_free_addresses_and_never_repeats()
    {
        // A fixed seed makes the draws repeatable.
        var random = new Random(7);
        var taken = new List<string>();
        for (var i = 0; i < Table.Length; i++)
        {
            taken.Add(AIBirdsHelper.GetRandomAddress(Table, taken, random));
        }

        Assert.Equal(Table.Order(), taken.Order());
        // With all three addresses taken nothing is left to draw, so the call throws instead of
        // returning a duplicate.
        Assert.Throws<InvalidOperationException>(() => AIBirdsHelper.GetRandomAddress(Table, taken, random));
    }

    /// <summary>
    /// The refused cases are one digit short, lacking the 0x prefix at full length, ending in a
    /// non-hex letter, and null.
    /// </summary>
    [Theory]
    [InlineData("0x5aAeb6053F3E94C9b9A09f33669435E7Ef1BeAed", true)]
    [InlineData("0x5aAeb6053F3E94C9b9A09f33669435E7Ef1BeAe", false)]
    [InlineData("5aAeb6053F3E94C9b9A09f33669435E7Ef1BeAed00", false)]
    [InlineData("0x5aAeb6053F3E94C9b9A09f33669435E7Ef1BeAeZ", false)]
    [InlineData(null, false)]
    public void IsWalletAddress(string? address, bool expected)
    {
        Assert.Equal(expected, AIBirdsHelper.IsWalletAddress(address));
    }
}
