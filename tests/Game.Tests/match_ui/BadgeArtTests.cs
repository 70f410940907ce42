/*
 * Renders rank and league badges against a temporary content folder that holds only chosen
 * pictures. A rank badge starts as a tinted plate and changes once its medal has loaded, so the
 * test has to run frames between rendering and checking. The league test loads no art and looks
 * only at which layers are active and at the picture's scale.
 */
using Engine;
using Engine.UI;
using Game.Tests.Appearance;
using Ranked;
using UI;

namespace Game.Tests.MatchUi;

/// <summary>The rank and league badges with painted art from the content.</summary>
public class BadgeArtTests
{
    private static readonly string[] Medals = ["Assets/Sprites/UI/Rank1.png", "Assets/Sprites/UI/Rank2.png", "Assets/Sprites/UI/Rank3.png", "Assets/Sprites/UI/Rank4.png"];

    [Fact]
    public void A_rank_badge_shows_the_painted_medal_of_its_place_once_loaded_and_the_plain_disc_without_one()
    {
        // Only three of the four medals are put in the content, so the last key has nothing to
        // load.
        using var test = ContentFixture.App(ContentFixture.Folder(Medals.Take(3)));
        var image = new GameObject("Rank").AddComponent<Image>();
        var view = image.GameObject.AddComponent<RankView>();
        view.Image = image;
        view.ImageTints = [Color.FromHex("#FFD23FFF"), Color.White, Color.White, Color.FromHex("#334455FF")];
        view.MedalKeys = Medals;

        view.Render(1);
        Assert.Null(image.Sprite);
        Assert.Equal(Color.FromHex("#FFD23FFF"), image.Color);
        ContentFixture.Settle(test.App, () => image.Sprite is not null);
        // The tint must give way to white, or it would colour the painted medal.
        Assert.Equal(Color.White, image.Color);

        // The fourth medal is not in this content: the badge keeps the tinted plate with the number.
        view.Render(7);
        // Place 7 uses the fourth tint and the fourth key. The extra frames give a failed load
        // time to disturb the badge.
        test.App.RunFrames(3);
        Assert.Equal(Color.FromHex("#334455FF"), image.Color);
    }

    /// <summary>
    /// The last league hides background and frame and scales its picture to 2, the value set on the
    /// view below; league 2 keeps both layers and scale 1.
    /// </summary>
    [Theory]
    [InlineData(LeagueView.LastLeague, false, 2f)]
    [InlineData(2, true, 1f)]
    public void The_top_league_has_no_frame_or_plate_and_its_picture_takes_the_frame_room(int league, bool framed, float scale)
    {
        using var test = ContentFixture.App(ContentFixture.Folder([]));
        var holder = new GameObject("League");
        GameObject Layer(string name) => new(name, holder.Transform);
        var view = holder.AddComponent<LeagueView>();
        view.Background = Layer("Background").AddComponent<Image>();
        view.LeagueImage = Layer("Picture").AddComponent<Image>();
        view.FrameImage = Layer("Frame").AddComponent<Image>();
        view.SubLeagueNumberImage = Layer("Numeral").AddComponent<Image>();
        view.TopLeagueScale = 2f;

        view.Render(new RankedLeague { League = league, Subleague = 1 });
        Assert.Equal(framed, view.Background.GameObject.ActiveSelf);
        Assert.Equal(framed, view.FrameImage.GameObject.ActiveSelf);
        Assert.True(view.LeagueImage.GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(scale, scale), view.LeagueImage.Transform.LocalScale);
    }
}
