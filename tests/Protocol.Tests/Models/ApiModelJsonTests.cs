/*
 * Pins how the API's models read from and write to JSON, mostly by parsing literal replies and
 * checking the fields. JsonSettings.Api is for the server's camel-case text, and
 * JsonSettings.Declared keeps the C# member names for stored data. An explicit name such as "_id"
 * holds under both. A few tests check logic on the models themselves, such as the item that
 * belongs to a power-up.
 */
using System.Text.Json;
using Utils;
using Utils.Models.Responses;

namespace Protocol.Tests.Models;

public class ApiModelJsonTests
{
    /// <summary>
    /// A leading run of capitals is lowered as one word, up to the capital that starts the next:
    /// "HTMLParser" gives "htmlParser" and "IOS" gives "ios". Lowering just the first letter would
    /// give "hTMLParser" and miss the server's key.
    /// </summary>
    [Theory]
    [InlineData("BirdId", "birdId")]
    [InlineData("IsEgg", "isEgg")]
    [InlineData("IOS", "ios")]
    [InlineData("Kd", "kd")]
    [InlineData("HTMLParser", "htmlParser")]
    [InlineData("RateDiff", "rateDiff")]
    public void Member_names_travel_in_camel_case(string member, string json)
    {
        Assert.Equal(json, JsonSettings.Api.PropertyNamingPolicy!.ConvertName(member));
    }

    /// <summary>
    /// Missing fields are no error. A missing number reads as 0, so after reading it cannot be told
    /// from a 0 that was sent.
    /// </summary>
    [Fact]
    public void Bird_with_only_an_id_and_the_egg_flag_reads_with_everything_else_empty()
    {
        var bird = JsonSerializer.Deserialize<BirdModel>("""{"_id": "a1", "isEgg": true}""", JsonSettings.Api)!;

        Assert.Equal("a1", bird.Id);
        Assert.True(bird.IsEgg);
        Assert.Equal(0, bird.BirdId);
        Assert.Equal(0, bird.BirdType);
        Assert.Null(bird.Name);
        Assert.Null(bird.Attributes);
        Assert.Null(bird.EggTypeByParent);
        Assert.False(bird.IsMutated);
        Assert.Equal(default, bird.SatietyEndDate);
    }

    [Fact]
    public void Full_bird_reads_every_field_and_skips_unknown_ones()
    {
        // The unknown field holds an object with an array inside, so skipping must pass over a
        // whole nested value and still find "attributes" behind it.
        const string json = """
            {"_id":"b7","birdId":42,"birdType":1,"name":"Rex","bio":"b","image":"i.png","isMutated":true,
             "isLegendary":false,"isFullSet":true,"season":3,"isEgg":false,"user":"u1","eggTypeByParent":"Guild",
             "renter":null,"currentRent":"r","satietyEndDate":"2026-05-01T10:00:00+02:00","unknownField":{"x":[1,2]},
             "attributes":{"body":{"technical":"t","display":"FireMan"},"mutation":{"display":"Fire"}}}
            """;

        var bird = JsonSerializer.Deserialize<BirdModel>(json, JsonSettings.Api)!;

        Assert.Equal(42, bird.BirdId);
        Assert.Equal(1, bird.BirdType);
        Assert.Equal("Rex", bird.Name);
        Assert.True(bird.IsMutated);
        Assert.True(bird.IsFullSet);
        Assert.Equal(3, bird.Season);
        Assert.Equal(EggType.Guild, bird.EggTypeByParent);
        // DateTimeOffset equality compares the instant, here 08:00 UTC, so this would also pass if
        // the offset were changed but the moment kept.
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.FromHours(2)), bird.SatietyEndDate);
        Assert.Equal("FireMan", bird.Attributes!.Body!.Display);
        Assert.Equal("Fire", bird.Attributes.Mutation!.Display);
    }

    /// <summary>
    /// Each part of the attributes is optional by itself, so code that reads a bird's look must
    /// check a part for null before using its Display.
    /// </summary>
    [Fact]
    public void Attributes_without_a_cloak_read_with_an_empty_cloak()
    {
        var bird = JsonSerializer.Deserialize<BirdModel>("""{"attributes":{"head":{"display":"Cap"}}}""", JsonSettings.Api)!;

        Assert.Null(bird.Attributes!.Cloak);
        Assert.Equal("Cap", bird.Attributes.Head!.Display);
    }

    /// <summary>
    /// THIRD_DAILY has the number 2, so reordering the enum would change what numeric replies mean.
    /// Names are matched as declared, with capitals and underscores, not in camel case.
    /// </summary>
    [Theory]
    [InlineData("\"THIRD_DAILY\"", QuestType.THIRD_DAILY)]
    [InlineData("2", QuestType.THIRD_DAILY)]
    [InlineData("\"SECOND_WEEKLY\"", QuestType.SECOND_WEEKLY)]
    public void Quest_type_reads_by_name_or_number(string value, QuestType expected)
    {
        // With two dollar signs only doubled braces are filled in, so the JSON's single braces
        // stay as text. The value brings its own quotes when it is a name.
        var quest = JsonSerializer.Deserialize<QuestProgress>($$"""{"questType":{{value}},"progressForCompletion":5}""", JsonSettings.Api)!;

        Assert.Equal(expected, quest.QuestType);
        Assert.Equal(5, quest.ProgressForCompletion);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("\"SLINGSHOT\"")]
    public void Power_up_type_reads_by_name_or_number(string value)
    {
        var powerUp = JsonSerializer.Deserialize<ActivePowerUpsResponse>($$"""{"_id":"p1","powerUpType":{{value}},"stackingGroup":"SLINGSHOT","value":2.5}""", JsonSettings.Api)!;

        Assert.Equal(PowerUpType.SLINGSHOT, powerUp.PowerUpType);
        Assert.Equal(PowerUpStackingGroup.SLINGSHOT, powerUp.StackingGroup);
        Assert.Equal("p1", powerUp.Id);
        Assert.Equal(2.5, powerUp.Value);
    }

    /// <summary>
    /// Item is worked out from PowerUpType. The two enums do not share all their names
    /// (STURDY_WOOD_SHIELD is WoodenShield), so a new type needs its own pairing.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.FEEBLE_STICK_SHIELD, Items.FeebleStickShield)]
    [InlineData(PowerUpType.STURDY_WOOD_SHIELD, Items.WoodenShield)]
    [InlineData(PowerUpType.GUARDIANS_SHIELD, Items.GuardiansShield)]
    [InlineData(PowerUpType.SLINGSHOT, Items.Slingshot)]
    [InlineData(PowerUpType.MEMORY_CARD, Items.MemoryCard)]
    public void Active_power_up_names_its_item(PowerUpType type, Items item)
    {
        Assert.Equal(item, new ActivePowerUpsResponse { PowerUpType = type }.Item);
    }

    [Fact]
    public void Power_up_type_unknown_to_this_client_has_no_item_and_the_item_is_not_in_the_json()
    {
        // An undefined number such as 9 is read without an error and leads to a null Item. The
        // "item" in the text is not taken either, or Item would not be null.
        var powerUp = JsonSerializer.Deserialize<ActivePowerUpsResponse>("""{"powerUpType":9,"item":6}""", JsonSettings.Api)!;

        Assert.Null(powerUp.Item);
        // The search ignores case and covers the whole text, so a later property with "item"
        // anywhere in its name would fail here too.
        Assert.DoesNotContain("item", JsonSerializer.Serialize(new ActivePowerUpsResponse(), JsonSettings.Api), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Decimals_are_read_exactly()
    {
        // A decimal keeps at most 28 digits after the point, so the text and the literal below are
        // rounded alike. Reading by way of a double would give plain 0.1 and fail.
        var tokens = JsonSerializer.Deserialize<EarnedTokensResponse>("""{"rewardsEarned":0.1000000000000000055511151231257827}""", JsonSettings.Api)!;

        Assert.Equal(0.1000000000000000055511151231257827m, tokens.RewardsEarned);
    }

    [Fact]
    public void Auth_reply_reads_its_explicit_id_and_lists()
    {
        // Both "_id" and "id" are present to show that the explicit name wins. The best score of
        // 9,000,000,000 is beyond int and needs a long.
        var auth = JsonSerializer.Deserialize<AuthResponse>(
            """{"_id":"u9","id":"ignored","birds":["b1","b2"],"promotionalBirdIds":[7],"rewardsEarned":12.5,"bestScore":9000000000,"walletId":"0xAb","creationDate":"2026-01-02T03:04:05Z"}""",
            JsonSettings.Api)!;

        Assert.Equal("u9", auth.Id);
        Assert.Equal(["b1", "b2"], auth.Birds!);
        Assert.Equal([7L], auth.PromotionalBirdIds!);
        Assert.Equal(12.5m, auth.RewardsEarned);
        Assert.Equal(9000000000L, auth.BestScore);
        Assert.Equal(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero), auth.CreationDate);
    }

    /// <summary>
    /// Follows one match through result, users, stats and power-ups, with enums by name at two
    /// depths and a negative rateDiff for a lost rating.
    /// </summary>
    [Fact]
    public void History_reads_its_nested_records()
    {
        const string json = """
            {"result":[{"gameType":"Ranked","users":[{"birdId":"b1","stats":{"place":1,"kd":1.5,"score":4,"deathsCount":2,
             "duration":180000,"hitsCount":11,"kills":3,"rateDiff":-7},"powerUps":[{"powerUpType":"MEMORY_CARD","value":1}]}]}],
             "total":1,"pagination":{"page":0,"limit":100}}
            """;

        var history = JsonSerializer.Deserialize<HistoryResponse>(json, JsonSettings.Api)!;

        var match = Assert.Single(history.Result!);
        Assert.Equal(GameType.Ranked, match.GameType);
        var stats = match.Users![0].Stats!;
        Assert.Equal(1.5f, stats.Kd);
        Assert.Equal(180000L, stats.Duration);
        Assert.Equal(-7, stats.RateDiff);
        Assert.Equal(PowerUpType.MEMORY_CARD, match.Users[0].PowerUps![0].PowerUpType);
        Assert.Equal(100, history.Pagination!.Limit);
    }

    /// <summary>
    /// In turn: a number for a text id, text for a flag, an unknown enum name and a body cut short.
    /// ThrowsAny is needed because the JSON reader may throw a subclass of JsonException, which
    /// Throws would not accept.
    /// </summary>
    [Theory]
    [InlineData("""{"_id": 5}""")]
    [InlineData("""{"isEgg": "yes"}""")]
    [InlineData("""{"eggTypeByParent": "Purple"}""")]
    [InlineData("""{"_id": "a1",""")]
    public void Malformed_bodies_are_refused(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<BirdModel>(json, JsonSettings.Api));
    }

    /// <summary>
    /// Under the declared settings the C# member name is the stored key, so renaming a member such
    /// as BirdId would leave data already stored under the old key unread.
    /// </summary>
    [Fact]
    public void Stored_bird_uses_declared_names_and_the_explicit_id()
    {
        var bird = new BirdModel { Id = "a1", BirdId = 3, IsEgg = true, EggTypeByParent = EggType.Mutated, Attributes = new BirdAttributes { Cloak = new AttributeModel { Display = "Red" } } };

        var json = JsonSerializer.Serialize(bird, JsonSettings.Declared);
        var back = JsonSerializer.Deserialize<BirdModel>(json, JsonSettings.Declared)!;

        Assert.Contains("\"_id\":\"a1\"", json, StringComparison.Ordinal);
        Assert.Contains("\"BirdId\":3", json, StringComparison.Ordinal);
        Assert.Contains("\"IsEgg\":true", json, StringComparison.Ordinal);
        Assert.Equal("a1", back.Id);
        Assert.Equal(EggType.Mutated, back.EggTypeByParent);
        Assert.Equal("Red", back.Attributes!.Cloak!.Display);
    }

    /// <summary>
    /// Other tiers throw instead of returning null, so a caller must know the tier before asking.
    /// ParamName carries the property's name, Type, as the method has no parameters.
    /// </summary>
    [Fact]
    public void Goggles_view_data_is_defined_for_the_first_tier_only()
    {
        var view = new Goggles { Type = GogglesType.Tier1 }.GetViewData();

        Assert.Equal("D-Ray level 1", view.Name);
        Assert.Equal("Tier1", view.ImageName);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new Goggles { Type = GogglesType.Tier2 }.GetViewData());
        Assert.Equal("Type", error.ParamName);
    }

    /// <summary>
    /// The order id is set through a method and read back through the property.
    /// </summary>
    [Fact]
    public void Order_id_is_stored()
    {
        var quest = new QuestProgress();
        quest.SetOrderId(4);
        Assert.Equal(4, quest.OrderId);
    }
}
