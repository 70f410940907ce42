using Game.Settings;
using Gameplay;
using UI.Pages.Lobby;
using Utils;

namespace Game.Tests.Lobby;

/// <summary>A lone host's bots when what they are made from is missing: the trait art, or the bot wallets.</summary>
public sealed class LobbyBotSupplyTests : IDisposable
{
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A client whose trait catalogue is empty, as a game run without its content folder has it.</summary>
    [Fact]
    public void A_lone_player_still_gets_bots_without_traits_and_the_match_starts()
    {
        var host = _rig.AddClient();
        host.View.RandomTrait = TraitsCache.GetRandomTrait; // the game's own draw, over a content store with nothing in it
        var warnings = new List<string>();
        host.App.Log.MessageReceived += (message, _, _) => warnings.Add(message);
        _rig.Connect(host);
        _rig.Search(host, isRanked: false, isFree: true);

        Assert.True(_rig.RunUntil(() => host.GameplayLoads > 0, 150), $"no match started; bots seated: {host.Seats.AiCount}");
        var bots = host.PublishedBots;
        Assert.NotEmpty(bots);
        Assert.All(bots, b =>
        {
            Assert.True(AIBirdsHelper.IsWalletAddress(b.Address));
            Assert.Equal(string.Empty, b.Body);
            Assert.Equal(string.Empty, b.Wings);
        });
        Assert.True(host.RoomProperties.ContainsKey(RoomPage.RoundStartTime));

        // Each missing kind is said once, not once per bot.
        Assert.Single(warnings, w => w.StartsWith("Bots fly without Body", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_bot_wallets_configured_the_lone_host_waits_and_the_log_names_the_setting()
    {
        var host = _rig.AddClient();
        host.App.Services.Set(new GameSettings()); // an empty "Bots:BirdAddresses"
        var warnings = new List<string>();
        host.App.Log.MessageReceived += (message, _, _) => warnings.Add(message);
        _rig.Connect(host);
        _rig.Search(host, isRanked: false, isFree: true);
        _rig.Run(30);

        Assert.Equal(0, host.Seats.AiCount);
        Assert.False(host.RoomProperties.ContainsKey(RoomPage.StartGameTime));
        Assert.Equal(0, host.GameplayLoads);
        Assert.Single(warnings, w => w.Contains("Bots:BirdAddresses", StringComparison.Ordinal));
    }
}
