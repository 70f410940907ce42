/*
 * Checks how BotPowerUpsGenerator turns a roll r into a bot's items. The caller passes r, which
 * picks the band and so the length and pattern of the result, and a Random, which picks among the
 * items that the band allows. The result holds bytes, so the tests cast them to Items before
 * comparing.
 */
using Gameplay;
using Utils;

namespace Game.Tests.Match;

public class BotPowerUpsGeneratorTests
{
    /// <summary>
    /// The edges are not alike: 0.6f already belongs to the band above it, while 0.9f still gives
    /// one item and 0.90000004f, the next float up, gives two.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5999f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(0.9f, 1)]
    [InlineData(0.90000004f, 2)]
    [InlineData(0.95f, 2)]
    [InlineData(0.99f, 3)]
    [InlineData(0.9989f, 3)]
    [InlineData(0.999f, 4)]
    [InlineData(0.9999f, 5)]
    [InlineData(0.99999994f, 5)]
    public void The_band_gives_the_number_of_items(float r, int count)
    {
        // The count must follow from r alone, so it has to hold whatever the seed.
        for (var seed = 0; seed < 20; seed++)
        {
            Assert.Equal(count, BotPowerUpsGenerator.Generate(r, new Random(seed)).Length);
        }
    }

    [Fact]
    public void Every_band_follows_its_item_pattern()
    {
        Items[] shields = [Items.GuardiansShield, Items.WoodenShield, Items.FeebleStickShield];
        Items[] extras = [Items.MemoryCard, Items.Slingshot];
        for (var seed = 0; seed < 50; seed++)
        {
            var two = BotPowerUpsGenerator.Generate(0.95f, new Random(seed)).Select(b => (Items)b).ToArray();
            Assert.Contains(two[0], shields);
            Assert.Contains(two[1], extras);

            var three = BotPowerUpsGenerator.Generate(0.995f, new Random(seed)).Select(b => (Items)b).ToArray();
            Assert.Contains(three[0], new[] { Items.FeebleStickShield, Items.WoodenShield });
            Assert.Contains(three[1], extras);
            Assert.Equal(Items.GuardiansShield, three[2]);

            var four = BotPowerUpsGenerator.Generate(0.9995f, new Random(seed)).Select(b => (Items)b).ToArray();
            Assert.Equal(Items.FeebleStickShield, four[0]);
            Assert.Contains(four[1], extras);
            Assert.Equal([Items.WoodenShield, Items.GuardiansShield], four[2..]);
        }

        Assert.Equal(
            [Items.GuardiansShield, Items.WoodenShield, Items.FeebleStickShield, Items.Slingshot, Items.MemoryCard],
            BotPowerUpsGenerator.Generate(0.99995f, new Random(1)).Select(b => (Items)b));
    }

    [Fact]
    public void One_item_bands_draw_every_in_game_power_up()
    {
        var seen = new HashSet<Items>();
        // One Random serves the 200 draws so that its state moves on; a new one with the same seed
        // would repeat the same item.
        var random = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            seen.Add((Items)BotPowerUpsGenerator.Generate(0.7f, random)[0]);
        }

        Assert.Equal(5, seen.Count);
    }
}
