/*
 * Adds a rating line and a league badge to a lobby seat, read from the player's custom properties
 * on each render; a null player hides both.
 */
using System.Globalization;
using Engine.UI;
using Game.Signin.Lobby;
using Gameplay;
using Rooms.Client;

namespace UI.Pages.Lobby;

/// <summary>A ranked seat: also shows the player's rating and leaderboard place.</summary>
public sealed class RankedJoinedPlayerView : JoinedPlayerView
{
    /// <summary>The league line under the bird.</summary>
    public Text? LeagueText { get; set; }

    /// <summary>The league badge.</summary>
    public LeagueView? LeagueView { get; set; }

    /// <summary>
    /// Changes only when a player is rendered; after a null render it still holds the previous
    /// player's points.
    /// </summary>
    public int RatingPoints { get; private set; }

    public int Place { get; private set; }

    public override void Render(Player? player)
    {
        base.Render(player);
        if (player is null)
        {
            LeagueText?.GameObject.SetActive(false);
            LeagueView?.GameObject.SetActive(false);
            return;
        }

        RatingPoints = PropertyValues.GetInt(player.CustomProperties, PlayerProperties.RatingPoints, 0);
        // A missing place becomes 9999, which the text below treats as unplaced. With 1200 points,
        // place 57 gives "1200 RP  ·  #57", while 9999 or more gives just "1200 RP".
        Place = PropertyValues.GetInt(player.CustomProperties, PlayerProperties.PlaceInLeaderboard, 9999);
        if (LeagueView is not null)
        {
            LeagueView.GameObject.SetActive(true);
            _ = LeagueView.Render(RatingPoints, Place);
        }

        if (LeagueText is not null)
        {
            LeagueText.GameObject.SetActive(true);
            LeagueText.Content = Place >= 9999
                ? string.Create(CultureInfo.InvariantCulture, $"{RatingPoints} RP")
                : string.Create(CultureInfo.InvariantCulture, $"{RatingPoints} RP  ·  #{Place}");
        }
    }
}
