using Protocol.Traits;
using Utils;

namespace Protocol.Tests.Traits;

public class TraitNamesTests
{
    public static TheoryData<int> Generations() => [.. TraitNames.Generations];

    /// <summary>A generation names every drawn kind, each name once and usable as a sprite key.</summary>
    [Theory]
    [MemberData(nameof(Generations))]
    public void A_generation_names_every_drawn_kind_once_each(int generation)
    {
        var names = TraitNames.Of(generation);

        Assert.Equal(TraitKeys.DrawnKinds.Order(), names.Keys.Order());
        Assert.All(names, kind =>
        {
            Assert.NotEmpty(kind.Value);
            Assert.Equal(kind.Value.Count, kind.Value.Distinct(StringComparer.Ordinal).Count());
            Assert.All(kind.Value, name => Assert.False(string.IsNullOrWhiteSpace(name) || name.Contains('/', StringComparison.Ordinal), name));
        });
    }

    [Fact]
    public void The_current_generation_is_one_there_is_and_no_other_is_made_up()
    {
        Assert.Contains(TraitNames.CurrentGeneration, TraitNames.Generations);
        Assert.Throws<ArgumentOutOfRangeException>(() => TraitNames.Of(TraitNames.Generations.Max() + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => TraitNames.Of(-1));
    }
}
