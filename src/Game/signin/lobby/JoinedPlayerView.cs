using Engine;
using Engine.UI;
using Game.Signin.Lobby;
using Game.Util;
using Gameplay;
using Rooms.Client;
using Utils;

namespace UI.Pages.Lobby;

/// <summary>One seat of the lobby: empty, a player or a bot, with the bird and its power-ups.</summary>
public class JoinedPlayerView : Component
{
    private string? _cloack;

    public BirdRendererUI? BirdRenderer { get; set; }

    /// <summary>Shown while the seat is empty.</summary>
    public GameObject? NoPlayerImage { get; set; }

    public SeatPowerUps? PowerUpsView { get; set; }

    /// <summary>The seat's label ("YOU", "BOT", a short wallet).</summary>
    public Text? NameText { get; set; }

    /// <summary>The seat's cloak, or null.</summary>
    public string? Cloak => _cloack;

    /// <summary>The bot's wallet (set for bots only).</summary>
    public string? Wallet { get; private set; }

    public bool IsAi { get; private set; }

    /// <summary>The table shown, or null for an empty seat.</summary>
    public IReadOnlyDictionary<string, object?>? Properties { get; private set; }

    /// <summary>The player seated, or null (empty seat or bot).</summary>
    public Player? Player { get; private set; }

    public bool IsEmpty => Properties is null;

    public virtual void Render(Player? player)
    {
        IsAi = false;
        Wallet = null;
        Player = player;
        if (player is null)
        {
            Properties = null;
            _cloack = null;
            NoPlayerImage?.SetActive(true);
            BirdRenderer?.GameObject.SetActive(false);
            PowerUpsView?.Clear();
            SetName(string.Empty);
            return;
        }

        var properties = player.CustomProperties;
        Properties = properties;
        _cloack = PropertyValues.GetBool(properties, PlayerProperties.IsDefault)
            ? PropertyValues.GetString(properties, PlayerProperties.Cloak)
            : null;
        NoPlayerImage?.SetActive(false);
        BirdRenderer?.GameObject.SetActive(true);
        BirdRenderer?.Render(properties);
        PowerUpsView?.Show(Kinds(properties));
        SetName(player.IsLocal ? "YOU" : ShortWallet(PropertyValues.GetString(properties, PlayerProperties.Wallet)));
    }

    public virtual void RenderAI(IReadOnlyDictionary<string, object?> properties, string wallet)
    {
        ArgumentNullException.ThrowIfNull(properties);
        IsAi = true;
        Wallet = wallet;
        Player = null;
        Properties = properties;
        _cloack = PropertyValues.GetString(properties, PlayerProperties.Cloak);
        NoPlayerImage?.SetActive(false);
        BirdRenderer?.GameObject.SetActive(true);
        BirdRenderer?.Render(properties);
        PowerUpsView?.Show(Kinds(properties));
        SetName(ShortWallet(wallet));
    }

    /// <summary>The known item kinds of a "powerUps" value (unknown codes from a peer are skipped).</summary>
    protected static List<Items> Kinds(IReadOnlyDictionary<string, object?> properties) =>
        ItemsMapper.FromBytes(PropertyValues.GetBytes(properties, PlayerProperties.PowerUps)).Where(Enum.IsDefined).ToList();

    private static string ShortWallet(string? wallet)
    {
        // The one name the player goes by on every screen of the match too.
        return string.IsNullOrEmpty(wallet) ? "PLAYER" : PlayerNames.FromWallet(wallet);
    }

    private void SetName(string text)
    {
        if (NameText is not null)
        {
            NameText.Content = text;
        }
    }
}
