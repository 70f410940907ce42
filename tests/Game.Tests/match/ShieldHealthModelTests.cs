/*
 * Checks how health above the base of 3 maps to the shield in use, for various sets of carried
 * items.
 */
using Game.Match;
using Utils;

namespace Game.Tests.Match;

public class ShieldHealthModelTests
{
    /// <summary>
    /// Each shield is worth one health point above 3, so three cover 4 to 6 and the outermost goes
    /// first. At 3 or below none is left, and 7 lies beyond what three shields can give. The
    /// slingshot is no shield and must not shift the range.
    /// </summary>
    [Theory]
    [InlineData(6, Items.GuardiansShield)]
    [InlineData(5, Items.WoodenShield)]
    [InlineData(4, Items.FeebleStickShield)]
    [InlineData(3, null)]
    [InlineData(1, null)]
    [InlineData(7, null)]
    public void Three_shields_are_used_outermost_first(int health, Items? expected)
    {
        var model = new ShieldHealthModel([Items.FeebleStickShield, Items.Slingshot, Items.WoodenShield, Items.GuardiansShield]);
        Assert.Equal(expected, model.GetCurrentShield(health));
    }

    [Fact]
    public void Wooden_and_guardians_break_guardians_first()
    {
        var model = new ShieldHealthModel([Items.WoodenShield, Items.GuardiansShield]);
        Assert.Equal([Items.GuardiansShield, Items.WoodenShield], model.ActiveOrderedShields);
        // Two shields reach only to 5, so 5 now means the guardians shield, where with three it
        // meant the wooden one.
        Assert.Equal(Items.GuardiansShield, model.GetCurrentShield(5));
        Assert.Equal(Items.WoodenShield, model.GetCurrentShield(4));
    }

    [Fact]
    public void No_shields_never_have_a_current_shield()
    {
        var model = new ShieldHealthModel([Items.MemoryCard]);
        Assert.Null(model.GetCurrentShield(3));
        Assert.Null(model.GetCurrentShield(4));
    }
}
