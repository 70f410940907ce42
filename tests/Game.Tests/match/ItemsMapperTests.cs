/*
 * Checks the names ItemsMapper gives for items and when CurrentPowerUps raises ListUpdated. The
 * names are compared as exact text because case and spacing differ between display and sprite, as
 * in "Magic Potion" and "Magic potion".
 */
using Game.Chain;
using Utils;

namespace Game.Tests.Match;

public class ItemsMapperTests
{
    [Theory]
    [InlineData(Items.DovraSeed, "Dovra seed", "DovraSeed")]
    [InlineData(Items.FeebleStickShield, "Feeble Stick Shield", "Feeble stick shield")]
    [InlineData(Items.GuardiansShield, "Guardians Shield", "Guardians Shield")]
    [InlineData(Items.WoodenShield, "Sturdy Wood Shield", "WoodenShield")]
    [InlineData(Items.MagicPotion, "Magic Potion", "Magic potion")]
    public void MapEnum_gives_display_and_sprite_names(Items item, string display, string sprite)
    {
        Assert.Equal((display, sprite), ItemsMapper.MapEnum(item));
    }

    [Fact]
    public void MapEnum_refuses_a_byte_outside_the_catalogue()
    {
        // The cast compiles for any number, so the mapper itself has to refuse a value that is no
        // item.
        Assert.Throws<ArgumentOutOfRangeException>(() => ItemsMapper.MapEnum((Items)13));
    }

    /// <summary>
    /// Null means that the item has no shield animation.
    /// </summary>
    [Theory]
    [InlineData(Items.WoodenShield, "Wooden-Shield")]
    [InlineData(Items.FeebleStickShield, "Feeble-stick-shield")]
    [InlineData(Items.GuardiansShield, "Guardians-Shield")]
    [InlineData(Items.MemoryCard, null)]
    [InlineData(Items.Slingshot, null)]
    public void MapShieldToAnimationName(Items item, string? expected)
    {
        Assert.Equal(expected, ItemsMapper.MapShieldToAnimationName(item));
    }

    [Fact]
    public void CurrentPowerUps_raise_ListUpdated_only_when_the_items_change()
    {
        var current = new CurrentPowerUps();
        var raised = 0;
        current.ListUpdated += () => raised++;

        current.SetPowerUpIds(["a", "b"]);
        // Setting the ids stores them without raising the event; only the items do that.
        Assert.Equal(0, raised);
        Assert.Equal(["a", "b"], current.CurrentPowerUpIds);

        current.SetCurrentItems([Items.Slingshot]);
        current.SetCurrentItems([]);
        // One raise for going from nothing to the slingshot and one for going back to nothing:
        // clearing the list counts as a change.
        Assert.Equal(2, raised);
        Assert.Empty(current.GetCurrentItems());
    }
}
