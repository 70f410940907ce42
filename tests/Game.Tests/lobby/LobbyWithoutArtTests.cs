using Gameplay;
using UI.Pages.Lobby;
using Utils;

namespace Game.Tests.Lobby;

/// <summary>A lobby on a client whose trait catalogue is empty, as a game run without its content folder has it.</summary>
public sealed class LobbyWithoutArtTests : IDisposable
{
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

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
}
