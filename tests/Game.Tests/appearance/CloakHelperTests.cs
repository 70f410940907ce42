/*
 * Checks which colour CloakHelper.GetCloak draws once the taken ones are excluded, using seeded
 * Random objects so that runs repeat.
 */
using Utils;

namespace Game.Tests.Appearance;

public class CloakHelperTests
{
    [Fact]
    public void With_every_colour_taken_there_is_no_cloak() =>
        Assert.Equal(string.Empty, CloakHelper.GetCloak([.. CloakHelper.Cloaks], new Random(1)));

    [Fact]
    public void With_nine_taken_the_tenth_always_comes()
    {
        var except = CloakHelper.Cloaks.Where(c => c != "Light green").ToArray();
        for (var seed = 0; seed < 50; seed++)
        {
            Assert.Equal("Light green", CloakHelper.GetCloak(except, new Random(seed)));
        }
    }

    [Fact]
    public void Every_free_colour_comes_up_and_names_match_exactly()
    {
        var random = new Random(5);
        var seen = Enumerable.Range(0, 500).Select(_ => CloakHelper.GetCloak(["Black", "light green", "Red "], random)).ToHashSet();
        // Of the three exclusions only "Black" matches exactly: "light green" differs in case and
        // "Red " has a trailing space. Ten colours less one leaves nine.
        Assert.Equal(9, seen.Count);
        Assert.DoesNotContain("Black", seen);
        Assert.Contains("Light green", seen);
        Assert.Contains("Red", seen);
    }
}
