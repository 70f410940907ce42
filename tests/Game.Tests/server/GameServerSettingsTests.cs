/*
 * Checks that GameServerSettings.From merges the game server, demo and diagnostics sections into
 * one object, with values from a default-constructed instance wherever a section leaves one blank
 * or unset.
 */
using Utils;

namespace Game.Tests.Server;

public class GameServerSettingsTests
{
    [Fact]
    public void Takes_the_game_settings_sections_and_keeps_defaults_for_empty_values()
    {
        var game = new GameSettings
        {
            GameServer = new GameServerSettings { GameServerApiBase = "https://main.example/api/", MatchApiBase = " " },
            Demo = new DemoAccountSettings { Address = "0x01", Signature = "0x02" },
            Diagnostics = new DiagnosticsSettings { WalletClientStackMarker = "My.Wallet" },
        };

        var settings = GameServerSettings.From(game);

        // MatchApiBase was given as a space and ContentLoaderStackMarker not at all, so both are
        // compared with these defaults.
        var defaults = new GameServerSettings();
        Assert.Equal("https://main.example/api/", settings.GameServerApiBase);
        Assert.Equal(defaults.MatchApiBase, settings.MatchApiBase);
        Assert.Equal("0x01", settings.DemoAccountNumber);
        Assert.Equal("0x02", settings.DemoSignature);
        Assert.Equal("My.Wallet", settings.WalletClientStackMarker);
        Assert.Equal(defaults.ContentLoaderStackMarker, settings.ContentLoaderStackMarker);
    }
}
