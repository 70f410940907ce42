/*
 * Checks the name shown for a wallet id and the reason shown beside an unavailable start button,
 * both as plain input and output tables.
 */
using Game.Signin.Lobby;
using Game.Util;

namespace Game.Tests.Util;

public class PlayerNamesTests
{
    /// <summary>
    /// Guests show up to four id characters in capitals, without the dash; an address keeps its
    /// last three.
    /// </summary>
    [Theory]
    [InlineData("default:3f2a9c1e-0000-4000-8000-000000000000", "Guest 3F2A")]
    [InlineData("default:-x", "Guest X")]
    [InlineData("default:", "Guest")]
    [InlineData("0x00000000000000000000000000000000000000A1", "0x...0A1")]
    [InlineData("abcde", "abcde")]
    [InlineData("", "Player")]
    [InlineData(null, "Player")]
    public void A_player_goes_by_one_readable_name(string? wallet, string expected) =>
        Assert.Equal(expected, PlayerNames.FromWallet(wallet));

    /// <summary>
    /// A reason is given only while the button is shown, not interactable and not already starting.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, StartButtonReason.WaitingForPlayers)]
    [InlineData(true, false, false, false, StartButtonReason.NotHost)]
    [InlineData(true, true, true, false, null)]
    [InlineData(true, false, true, true, null)]
    [InlineData(false, false, false, false, null)]
    public void The_lobby_says_why_start_is_unavailable(bool shown, bool interactable, bool host, bool starting, string? expected) =>
        Assert.Equal(expected, StartButtonReason.ReasonFor(shown, interactable, host, starting));
}
