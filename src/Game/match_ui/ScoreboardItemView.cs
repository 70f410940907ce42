using Engine;
using Engine.UI;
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

    public int Score => ScoreExtensions.GetScore(RelayViewId);

    public long ScoreChangeTime => ScoreExtensions.GetScoreChangeTime(RelayViewId);

    /// <summary>"You" for the local player, otherwise the player's display name (a wallet's first two and last three characters).</summary>
    public static string Label(bool isLocal, string? wallet)
    {
        if (isLocal)
        {
            return "You";
        }

        return Utils.PlayerNames.FromWallet(wallet);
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
        }
    }

    public abstract void UpdatePlaceAndScore(int place);
}
