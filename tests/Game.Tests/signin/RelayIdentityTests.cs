/*
 * Checks the pure rules behind a connection and a search: which identity is presented, which
 * version is used, which rooms are asked for, and what the player's table holds. RelayIdentity
 * gives guests random values and signed-in players their stored ones, with a prefix added for a
 * default bird. RoomFilter and MatchmakingProperties turn the kind of game and the bird into the
 * property tables. No rig or connection is needed, since the methods are called directly and their
 * results compared.
 */
using System.Text.RegularExpressions;
using Game.Signin;
using Gameplay;
using Utils.Models.Responses;

namespace Game.Tests.Signin;

public sealed partial class RelayIdentityTests
{
    /// <summary>
    /// Matches the prefix and a GUID in "N" format; upper-case digits or hyphens would fail.
    /// </summary>
    [GeneratedRegex("^default:[0-9a-f]{32}$")]
    private static partial Regex GuestValue();

    [Fact]
    public void Guest_connection_presents_three_fresh_guest_values()
    {
        // Real-looking account values are passed in although the player is a guest, to show that
        // none of them leaks into the result.
        var values = RelayIdentity.BuildAuthentication(false, "0xsig", "0xabc", "user-1");

        var all = new[] { values.Parameters["Signature"], values.Parameters["Address"], values.UserId };
        Assert.All(all, v => Assert.Matches(GuestValue(), v));
        Assert.Equal(3, all.Distinct().Count());
        // A second call must give another user id, so the guest values are not cached between
        // connections.
        Assert.NotEqual(values.UserId, RelayIdentity.BuildAuthentication(false, "", "", "").UserId);
    }

    [Fact]
    public void Signed_in_connection_presents_the_stored_values()
    {
        var values = RelayIdentity.BuildAuthentication(true, "0xsig", "0xabc", "user-1");

        Assert.Equal("0xsig", values.Parameters["Signature"]);
        Assert.Equal("0xabc", values.Parameters["Address"]);
        Assert.Equal("user-1", values.UserId);
    }

    [Theory]
    [InlineData(true, true, "default:0xabc", "default:user-1")]
    [InlineData(true, false, "0xabc", "user-1")]
    public void Signed_in_identity_follows_the_bird(bool signedIn, bool defaultBird, string wallet, string userId)
    {
        // Compares both parts as one tuple, so a prefix added to the wallet but not to the user id
        // would fail.
        Assert.Equal((wallet, userId), RelayIdentity.PlayerIdentity(signedIn, defaultBird, "0xabc", "user-1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Guest_identity_is_fresh_whatever_the_bird(bool defaultBird)
    {
        var (wallet, userId) = RelayIdentity.PlayerIdentity(false, defaultBird, "0xabc", "user-1");

        Assert.Matches(GuestValue(), wallet);
        Assert.Matches(GuestValue(), userId);
        // The two guest values are generated separately, not one value used twice.
        Assert.NotEqual(wallet, userId);
    }

    [Theory]
    [InlineData("2.7.15", "2.7")]
    [InlineData("1.0.0.3", "1.0")]
    [InlineData("3.4", "3.4")]
    [InlineData("not a version", "configured")]
    [InlineData("7", "configured")]
    [InlineData(null, "configured")]
    public void Application_version_is_major_and_minor_when_it_parses(string? version, string expected)
    {
        Assert.Equal(expected, RelayIdentity.ApplicationVersion(version, "configured"));
    }

    /// <summary>
    /// Ranked rooms hold 4 players and others 10; the flag travels as lower-case text, not as a
    /// boolean.
    /// </summary>
    [Theory]
    [InlineData(true, "true", 4)]
    [InlineData(false, "false", 10)]
    public void Room_filter_asks_for_ffa_of_one_kind(bool ranked, string text, int maxPlayers)
    {
        var expected = RoomFilter.ExpectedProperties(ranked);
        var options = RoomFilter.CreateOptions(ranked);

        Assert.Equal(2, expected.Count);
        Assert.Equal("ffa", expected[RoomProperties.Mode]);
        Assert.Equal(text, expected[RoomProperties.Ranked]);
        // The properties of a newly created room must equal the ones searched for, or the next
        // player with the same filter would not find it.
        Assert.Equal(expected, options.CustomRoomProperties);
        // Spelled as literals, so renaming a key shows up here even if the constants change along
        // with it.
        Assert.Equal(["mode", "ranked"], options.CustomRoomPropertiesForLobby);
        Assert.Equal(maxPlayers, options.MaxPlayers);
        Assert.True(options.PublishUserId);
        Assert.Equal(string.Empty, options.Name);
    }

    [Fact]
    public void Default_bird_has_a_fresh_id_and_no_traits()
    {
        var bird = MatchmakingProperties.DefaultBird();

        Assert.True(bird.IsDefault);
        Assert.Matches("^[0-9a-f]{32}$", bird.Id);
        Assert.Null(bird.Attributes!.Body);
        Assert.Equal(0, bird.BirdType);
        Assert.NotEqual(bird.Id, MatchmakingProperties.DefaultBird().Id);
    }

    [Fact]
    public void Player_table_carries_the_traits_and_leaves_missing_ones_without_value()
    {
        // Only Body and Mutation are given, so the remaining traits show how missing ones are
        // handled.
        var bird = new BirdModel
        {
            Id = "b1",
            BirdType = 1,
            Name = "Sunny",
            IsMutated = true,
            SatietyEndDate = new DateTimeOffset(2023, 12, 31, 22, 0, 0, TimeSpan.Zero),
            Attributes = new BirdAttributes { Body = new AttributeModel { Display = "Robin" }, Mutation = new AttributeModel { Display = "Fire" } },
        };

        var table = MatchmakingProperties.Build(bird, "0xabc", "user-1", 250, 12, [3, 4]);

        Assert.Equal(1, table["BirdType"]);
        Assert.Equal("Robin", table["Body"]);
        Assert.Equal("Fire", table["Mutation"]);
        // The key must exist with a null value; reading it alone would not state clearly whether
        // it is absent or empty.
        Assert.True(table.ContainsKey("Wings"));
        Assert.Null(table["Wings"]);
        Assert.Equal("Sunny", table["BirdName"]);
        Assert.Equal("b1", table["BirdId"]);
        Assert.Equal(true, table["IsMutated"]);
        // The date is published as text in the current culture, so the expected text is formatted
        // at run time and not written out.
        Assert.Equal(bird.SatietyEndDate.ToString(System.Globalization.CultureInfo.CurrentCulture), table["SatietyEndDate"]);
        Assert.Equal(250, table["ratingPoints"]);
        Assert.Equal(12, table["placeInLeaderboard"]);
        Assert.Equal(new byte[] { 3, 4 }, table["powerUps"]);
        Assert.Equal(false, table["isDefault"]);
        // Pins the size of the table, so a key added or dropped is noticed even if no line above
        // names it.
        Assert.Equal(19, table.Count);
    }
}
