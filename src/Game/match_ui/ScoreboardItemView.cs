using Engine;
using Engine.UI;
using Game.Match.Protocol;
using Game.Util;
using Gameplay;

namespace UI;

/// <summary>One row of a scoreboard: the bird, its owner's short label, its place and score.</summary>
public abstract class ScoreboardItemView : Component
{
    public BirdRendererUI? BirdRenderer { get; set; }

    public Text? WalletText { get; set; }

    public GameObject? PowerUpsView { get; set; }

    public RelayViewId RelayViewId { get; protected set; }

    public int Place { get; protected set; }

    private int _lastScore;

    /// <summary>The bird's score in the room; once the client has left the room, the last score it saw there.</summary>
    public int Score => RelayNetwork.Current.InRoom ? _lastScore = ScoreExtensions.GetScore(RelayViewId) : _lastScore;

    public long ScoreChangeTime => ScoreExtensions.GetScoreChangeTime(RelayViewId);

    /// <summary>"You" for the local player, otherwise the player's display name (a wallet's first two and last three characters).</summary>
    public static string Label(bool isLocal, string? wallet)
    {
        if (isLocal)
        {
            return "You";
        }

        return PlayerNames.FromWallet(wallet);
    }

    public virtual void Initialize(RelayViewId id)
    {
        RelayViewId = id;
        var bird = Scoreboard.FindBird(id);
        var owner = bird?.View.Owner;
        var isLocal = owner is { IsLocal: true } && bird is { IsBot: false };
        string? wallet;
        if (bird is { IsBot: true })
        {
            wallet = bird.AiModel?.Address;
        }
        else
        {
            wallet = owner?.CustomProperties.TryGetValue(PlayerProperties.Wallet, out var w) == true ? w as string : null;
        }

        if (WalletText is not null)
        {
            WalletText.Content = Label(isLocal, wallet);
        }

        if (bird is not null)
        {
            BirdRenderer?.Render(bird.GetProperties());
            if (PowerUpsView?.GetComponent<PowerUpItemsListView>() is { } powerUps)
            {
                powerUps.RenderItems(PowerUpExtensions.GetPowerUps(bird));
            }
        }
    }

    public abstract void UpdatePlaceAndScore(int place);
}
