using System.Numerics;
using Utils;

namespace Game.Chain.Devnet;

/// <summary>What the local chain gives an account: gas money, the four test tokens and items of every kind.</summary>
public sealed record DevnetFunding
{
    /// <summary>Native currency for gas, in wei.</summary>
    public BigInteger Wei { get; init; }

    /// <summary>DVX in its smallest unit (18 decimals).</summary>
    public BigInteger Dvx { get; init; }

    /// <summary>sDVX in its smallest unit (18 decimals).</summary>
    public BigInteger SDvx { get; init; }

    /// <summary>USDC in its smallest unit (6 decimals).</summary>
    public BigInteger Usdc { get; init; }

    /// <summary>Wrapped ether in its smallest unit (18 decimals).</summary>
    public BigInteger Weth { get; init; }

    /// <summary>Items minted, by kind; kinds left out get none.</summary>
    public IReadOnlyDictionary<Items, int> Items { get; init; } = new Dictionary<Items, int>();

    /// <summary>
    /// The demo account's start: 100 native coins for gas, 500 DVX, 250 sDVX, 1,000 USDC and 2 WETH, a stock of each
    /// resource, three of each shield, a memory card, a slingshot and both potions.
    /// </summary>
    public static DevnetFunding Demo { get; } = new()
    {
        Wei = Whole(100, 18),
        Dvx = Whole(500, 18),
        SDvx = Whole(250, 18),
        Usdc = Whole(1_000, 6),
        Weth = Whole(2, 18),
        Items = new Dictionary<Items, int>
        {
            [Utils.Items.Stick] = 25,
            [Utils.Items.Fiber] = 20,
            [Utils.Items.Gum] = 15,
            [Utils.Items.Wire] = 12,
            [Utils.Items.DovraSeed] = 8,
            [Utils.Items.GoldenTicket] = 2,
            [Utils.Items.WoodenShield] = 3,
            [Utils.Items.MemoryCard] = 1,
            [Utils.Items.FeebleStickShield] = 3,
            [Utils.Items.GuardiansShield] = 3,
            [Utils.Items.Slingshot] = 1,
            [Utils.Items.Potion] = 3,
            [Utils.Items.MagicPotion] = 2,
        },
    };

    /// <summary><paramref name="amount"/> whole units of a token with <paramref name="decimals"/> decimals.</summary>
    public static BigInteger Whole(long amount, int decimals) => amount * BigInteger.Pow(10, decimals);
}
