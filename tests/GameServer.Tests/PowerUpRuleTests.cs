/*
 * Tests the power-up rules without a server or a chain. The table runs one activation at a fixed
 * time through PowerUpRule.Apply for each stacking kind in it, and the second test checks which
 * item numbers have a rule.
 */
using GameServer.Chain;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Tests;

public sealed class PowerUpRuleTests
{
    private const long Day = 86_400_000;
    /// <summary>
    /// Times are in milliseconds; the activation falls on day 1000, so starts and ends read as days
    /// around it.
    /// </summary>
    private const long At = 1_000 * Day;

    /// <summary>
    /// Stacking by value adds the uses, keeps the start and takes the later end: 2 + 5 = 7, ending
    /// on day 40 rather than 30. Stacking by date adds to the old end: 5 + 30 = 35 days. The
    /// renewing kinds start afresh.
    /// </summary>
    public static TheoryData<string, long?, long?, long, long, long?, long, long> Stacking => new()
    {
        // stacking kind, value, uses of the active one (or no active one: -1), its start, its end; expected uses, start, end
        { nameof(PowerUpStackingType.STACKING_VALUE), 5, -1, 0, 0, 5, At, At + (30 * Day) },
        { nameof(PowerUpStackingType.STACKING_VALUE), 5, 2, At - Day, At + Day, 7, At - Day, At + (30 * Day) },
        { nameof(PowerUpStackingType.STACKING_VALUE), 5, 2, At - Day, At + (40 * Day), 7, At - Day, At + (40 * Day) },
        { nameof(PowerUpStackingType.STACKING_DATE), null, null, At - Day, At + (5 * Day), null, At - Day, At + (35 * Day) },
        { nameof(PowerUpStackingType.RENEW_DATE), null, null, At - Day, At + (5 * Day), null, At, At + (30 * Day) },
        { nameof(PowerUpStackingType.RENEW_VALUE), 5, 1, At - Day, At + (5 * Day), 5, At, At + (30 * Day) },
    };

    [Theory]
    [MemberData(nameof(Stacking))]
    public void An_activation_stacks_onto_the_active_power_up_by_its_kind(
        string stacking, long? value, long? activeUses, long activeFrom, long activeTo, long? uses, long from, long to)
    {
        // Only -1 means that no power-up is active; null uses still stand for an active one,
        // without a count.
        var rule = new PowerUpRule(Items.WoodenShield, PowerUpType.STURDY_WOOD_SHIELD, PowerUpStackingGroup.SHIELD, Enum.Parse<PowerUpStackingType>(stacking), value, TimeSpan.FromDays(30));
        (long?, long, long)? active = activeUses == -1 ? null : (activeUses, activeFrom, activeTo);
        Assert.Equal((uses, from, to), rule.Apply(At, active));
    }

    [Fact]
    public void Only_the_five_power_up_items_have_rules_and_each_maps_to_its_server_type()
    {
        // The loop goes past both ends of 6 to 10, so the neighbours 5 and 11 must have no rule.
        for (var item = 0; item <= 12; item++)
        {
            var rule = PowerUpRule.For((byte)item);
            Assert.Equal(item is >= 6 and <= 10, rule is not null);
            if (rule is not null)
            {
                Assert.Equal(PowerUpTypeToItemMap.Items[rule.Type], rule.Item);
            }
        }

        Assert.Null(PowerUpRule.For(200));
    }
}
