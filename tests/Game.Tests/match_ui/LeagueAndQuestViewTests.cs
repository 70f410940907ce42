/*
 * Pins down the small rules that turn league, rank, rating and quest numbers into picture keys,
 * texts and colours. Most of them are static functions checked with tables of values; the tests
 * that need a view create a test app first, because game objects live in one. The quest row is the
 * exception that is rendered in full, to show its text and tick together.
 */
using Engine;
using Game.Tests.Util;
using UI;
using Utils.Models.Responses;

namespace Game.Tests.MatchUi;

public class LeagueAndQuestViewTests
{
    private const string Root = "Assets/AddressableSprites/Default/RankedLeagues/";

    /// <summary>
    /// The picture number is the league plus one, so league 2 gives 3. League 5 gives 6, except for
    /// first place, which gets 7; a first place in a lower league changes nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "Leagues/7.png")]
    [InlineData(5, 2, "Leagues/6.png")]
    [InlineData(5, 30, "Leagues/6.png")]
    [InlineData(2, 1, "Leagues/3.png")]
    [InlineData(0, 0, "Leagues/1.png")]
    public void League_pictures_follow_the_league_and_the_top_place(int league, int place, string key) =>
        Assert.Equal(Root + key, LeagueView.LeagueSpriteKey(league, place));

    /// <summary>
    /// The frame folder is the league plus one, and the numeral is five minus the sub-league: 4
    /// gives 1, 3 gives 2 and 0 gives 5. The frame picture is 1 for sub-league 4 and 2 for
    /// sub-leagues 3 and 0.
    /// </summary>
    [Theory]
    [InlineData(2, 4, "Frames/3/1.png", "SubLeagueNumbers/1.png")]
    [InlineData(0, 0, "Frames/1/2.png", "SubLeagueNumbers/5.png")]
    [InlineData(4, 3, "Frames/5/2.png", "SubLeagueNumbers/2.png")]
    public void Frames_and_numerals_follow_the_sub_league(int league, int subleague, string frame, string numeral)
    {
        Assert.Equal(Root + frame, LeagueView.FrameSpriteKey(league, subleague));
        Assert.Equal(Root + numeral, LeagueView.SubLeagueNumberSpriteKey(subleague));
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(3, "")]
    [InlineData(4, "4")]
    [InlineData(27, "27")]
    public void Rank_badges_number_only_the_places_without_a_medal(int rank, string expected) =>
        Assert.Equal(expected, RankView.TextFor(rank));

    [Fact]
    public void Rank_badges_pick_medals_and_colours()
    {
        using var test = new TestApp();
        var view = new GameObject("Rank").AddComponent<RankView>();
        // Four separate sprites, so that comparing by reference shows which slot was picked.
        var medals = Enumerable.Range(0, 4).Select(_ => new Engine.Rendering.Sprite(new Engine.Rendering.Texture2D("medal", 8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f))).ToArray();
        view.FirstRank = medals[0];
        view.SecondRank = medals[1];
        view.ThirdRank = medals[2];
        view.OtherRank = medals[3];
        Assert.Same(medals[0], view.GetSprite(1));
        Assert.Same(medals[2], view.GetSprite(3));
        // Place 4 is the first that falls back to the shared sprite, matching the first rank that
        // shows its number.
        Assert.Same(medals[3], view.GetSprite(4));
        Assert.Equal(view.TopRankColor, view.GetColor(2));
        Assert.Equal(view.OtherRankColor, view.GetColor(9));
    }

    [Theory]
    [InlineData(0, "+0")]
    [InlineData(14, "+14")]
    [InlineData(-9, "-9")]
    public void Rating_changes_carry_their_sign_and_zero_gets_a_plus(int difference, string expected) =>
        Assert.Equal(expected, LeagueProgressView.Difference(difference));

    [Fact]
    public void Rating_change_colours_and_the_bar_position()
    {
        using var test = new TestApp();
        var view = new GameObject("Progress").AddComponent<LeagueProgressView>();
        Assert.Equal(view.ZeroDifferenceColor, view.MapPointsDifferenceToColor(0));
        Assert.Equal(view.NegativeDifferenceColor, view.MapPointsDifferenceToColor(-1));
        Assert.Equal(view.PositiveDifferenceColor, view.MapPointsDifferenceToColor(3));
        // The bar shows the share of the way from the lower to the upper bound: (150 - 100) / (200
        // - 100) is 0.5, and a rating at the lower bound gives 0.
        Assert.Equal(0.5f, LeagueProgressView.Progress(150, 100, 200), 4);
        Assert.Equal(0f, LeagueProgressView.Progress(100, 100, 200), 4);
    }

    /// <summary>
    /// Progress is held between 0 and the target before it is formatted, so 5 of 2 shows 2 and -1
    /// shows 0. The second weekly quest turns seconds into whole minutes: 125 becomes 2m, and 700
    /// is cut to 600 and becomes 10m. The fifth daily quest counts as all or nothing, so 2 of 3
    /// shows 0 of 1.
    /// </summary>
    [Theory]
    [InlineData(Utils.Models.Responses.QuestType.SECOND_WEEKLY, 700, 600, "10m", "10m")]
    [InlineData(Utils.Models.Responses.QuestType.SECOND_WEEKLY, 125, 600, "2m", "10m")]
    [InlineData(Utils.Models.Responses.QuestType.FIFTH_DAILY, 3, 3, "1", "1")]
    [InlineData(Utils.Models.Responses.QuestType.FIFTH_DAILY, 2, 3, "0", "1")]
    [InlineData(Utils.Models.Responses.QuestType.FIRST_DAILY, 2, 2, "2", "2")]
    [InlineData(Utils.Models.Responses.QuestType.FIRST_DAILY, 5, 2, "2", "2")]
    [InlineData(Utils.Models.Responses.QuestType.FIRST_DAILY, -1, 2, "0", "2")]
    public void Quest_progress_texts(Utils.Models.Responses.QuestType type, int current, int target, string currentText, string targetText)
    {
        var data = new QuestProgress { QuestType = type, CurrentProgress = current, ProgressForCompletion = target };
        Assert.Equal(currentText, QuestList.FormatCurrentQuestProgress(data));
        Assert.Equal(targetText, QuestList.FormatQuestProgressForCompletion(data));
    }

    [Fact]
    public void A_quest_at_two_of_two_is_ticked()
    {
        using var test = new TestApp();
        var row = new GameObject("Kills").AddComponent<GameplayQuestView>();
        row.NameText = new GameObject("Name", row.Transform).AddComponent<Engine.UI.Text>();
        row.Checkbox = new GameObject("Check", row.Transform).AddComponent<Engine.UI.Toggle>();
        row.Render(new QuestProgress { QuestType = Utils.Models.Responses.QuestType.FIRST_DAILY, CurrentProgress = 2, ProgressForCompletion = 2 }, new BirdModel());
        Assert.Equal("KILLS: 2/2", row.NameText.Content);
        Assert.True(row.Checkbox.IsOn);
        // The same row is rendered again with less progress, so the tick has to be cleared and not
        // only set.
        row.Render(new QuestProgress { QuestType = Utils.Models.Responses.QuestType.FIRST_DAILY, CurrentProgress = 1, ProgressForCompletion = 2 }, new BirdModel());
        Assert.False(row.Checkbox.IsOn);
    }
}
