using Utils;

namespace Gameplay;

/// <summary>Random power-ups for a bot: none 60 %, one 30 %, two 9 %, three 0.9 %, four 0.09 %, five 0.01 %.</summary>
public static class BotPowerUpsGenerator
{
    private static readonly Items[] InGamePowerUps =
        [Items.GuardiansShield, Items.WoodenShield, Items.FeebleStickShield, Items.Slingshot, Items.MemoryCard];

    private static readonly Items[] InGameShieldsPowerUps =
        [Items.GuardiansShield, Items.WoodenShield, Items.FeebleStickShield];

    // Single-precision band limits; the second is the float nearest above 0.9.
    private const float NoneBand = 0.6f;
    private const float OneBand = 0.90000004f;
    private const float TwoBand = 0.99f;
    private const float ThreeBand = 0.999f;
    private const float FourBand = 0.9999f;

    /// <summary>Draws the power-ups with the running client's random source.</summary>
    public static byte[] Generate() => Generate(Engine.App.Current.Random);

    /// <summary>Draws the power-ups with the given random source.</summary>
    public static byte[] Generate(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return Generate(random.NextSingle(), random);
    }

    /// <summary>The power-ups for a band value <paramref name="r"/>; the items inside a band come from <paramref name="random"/>.</summary>
    public static byte[] Generate(float r, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Items[] items;
        if (r < NoneBand)
        {
            items = [];
        }
        else if (r < OneBand)
        {
            items = [Pick(InGamePowerUps, random)];
        }
        else if (r < TwoBand)
        {
            items = [Pick(InGameShieldsPowerUps, random), MemoryCardOrSlingshot(random)];
        }
        else if (r < ThreeBand)
        {
            items =
            [
                random.Next(2) == 0 ? Items.FeebleStickShield : Items.WoodenShield,
                MemoryCardOrSlingshot(random),
                Items.GuardiansShield,
            ];
        }
        else if (r < FourBand)
        {
            items = [Items.FeebleStickShield, MemoryCardOrSlingshot(random), Items.WoodenShield, Items.GuardiansShield];
        }
        else
        {
            items = [.. InGamePowerUps];
        }

        return ItemsMapper.ToBytes(items);
    }

    private static Items MemoryCardOrSlingshot(Random random) => random.Next(2) == 0 ? Items.MemoryCard : Items.Slingshot;

    private static Items Pick(Items[] table, Random random) => table[random.Next(table.Length)];
}
