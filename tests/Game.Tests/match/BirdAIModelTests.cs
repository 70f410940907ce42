/*
 * Checks how a bot's bird record turns into JSON, back from it, and into a property table. Sample
 * builds a new record for each use, so tests share no state. The reading tests separate two
 * outcomes: a single bad entry in an array is skipped, while text that isn't an array gives null.
 */
using Gameplay;
using Utils;

namespace Game.Tests.Match;

public class BirdAIModelTests
{
    private static BirdAIModel Sample() => new()
    {
        Address = "0x00000000000000000000000000000000000000A1",
        BirdType = 1,
        Accessory = "Hat",
        Background = "Sky",
        Beak = "Short",
        Body = "Blue",
        Eyes = "Round",
        Head = "Crest",
        Wings = "Wide",
        PowerUps = [(byte)Items.WoodenShield, (byte)Items.Slingshot],
    };

    [Fact]
    public void Json_uses_field_names_and_base64_power_ups_and_reads_back()
    {
        var json = Sample().ToJson();
        Assert.Contains("\"Address\":", json, StringComparison.Ordinal);
        // The exact text ties the test to the numeric values of the two items as well as to the
        // encoding, so renumbering them breaks it.
        Assert.Contains("\"PowerUps\":\"Bgo=\"", json, StringComparison.Ordinal);

        var back = BirdAIModel.TryFromJson(json);
        Assert.NotNull(back);
        Assert.Equal(Sample().PowerUps, back.PowerUps);
        Assert.Equal("Crest", back.Head);
        // Sample leaves the cloak unset, and it is still null after the round trip.
        Assert.Null(back.Cloak);
    }

    [Fact]
    public void Property_table_marks_a_bot_and_has_no_mutation()
    {
        var properties = Sample().GetProperties();
        Assert.Equal(true, properties["IsAi"]);
        Assert.Equal(1, properties["BirdType"]);
        Assert.False(properties.ContainsKey("Mutation"));
        Assert.False(properties.ContainsKey("IsMutated"));
        Assert.Equal(Sample().PowerUps, (byte[])properties["powerUps"]!);
    }

    /// <summary>
    /// Missing or empty text gives an empty list, not null. In the last case the number 7 and the
    /// record with a numeric PowerUps are dropped, leaving a and b.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("[]", 0)]
    [InlineData("[{\"Address\":\"a\"},7,{\"PowerUps\":5},{\"Address\":\"b\"}]", 2)]
    public void AiBirds_array_reads_what_it_can(string? json, int count)
    {
        var records = BirdAIModel.TryFromJsonArray(json);
        Assert.NotNull(records);
        Assert.Equal(count, records.Count);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"Address\":\"a\"}")]
    [InlineData("nonsense")]
    public void AiBirds_text_that_is_no_array_is_refused(string json)
    {
        Assert.Null(BirdAIModel.TryFromJsonArray(json));
    }

    /// <summary>
    /// Covers missing text, blank text, an array in place of an object, and a field of the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(" ")]
    [InlineData("[1]")]
    [InlineData("{\"BirdType\":\"x\"}")]
    public void An_unreadable_record_gives_none(string? json)
    {
        Assert.Null(BirdAIModel.TryFromJson(json));
    }
}
