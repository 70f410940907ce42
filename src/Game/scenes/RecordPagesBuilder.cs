/*
 * Builds two record pages that share one pattern: a framed card, a row template, a recycling list
 * that copies the template, and a page component that gets the list and a loader. Row heights are
 * derived from the frame's content size, and the same size goes to both template and list cell.
 * Lists, loaders and the empty-history panel all start inactive, so a new page shows just its
 * frame until its component picks one. PooledList, Loader and RankBadge are open to other builders
 * as well.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>Builds the leaderboard and history pages: pooled lists of rows in the menu's page frame.</summary>
internal static class RecordPagesBuilder
{
    private const float RowWidth = 1680f;
    private const float ListInset = 20f;
    private const float RowSpacing = 10f;

    /// <summary>Row heights that fill the list's viewport with whole rows (six and five), so no row is cut at rest.</summary>
    private static readonly float LeaderboardRowHeight = WholeRows(6);
    private static readonly float HistoryRowHeight = WholeRows(5);

    /// <summary>
    /// Takes the inset at top and bottom and the gaps between rows off the content height and
    /// shares out the rest. With a content height of 720, six rows give (720 - 40 - 50) / 6 = 105
    /// and five give (720 - 40 - 40) / 5 = 128. The row count must be at least 1.
    /// </summary>
    private static float WholeRows(int rows) => (MenuPageFrame.ContentSize.Y - (2 * ListInset) - ((rows - 1) * RowSpacing)) / rows;

    /// <summary>
    /// The board component sits on the list's own object, which starts inactive, while the tab sits
    /// on the page; hiding the list therefore leaves the tab running, free to show the loader or
    /// bring the list back.
    /// </summary>
    public static LeaderboardTab BuildLeaderboard(App app, Page page, PageStack pages)
    {
        var card = MenuPageFrame.Build(page, "LEADERBOARD", pages);
        var list = PooledList(card, "Leaderboard", LeaderboardRow(app), new Vector2(RowWidth, LeaderboardRowHeight));
        var board = list.GameObject.AddComponent<Leaderboard>();
        board.List = list;
        var tab = page.GameObject.AddComponent<LeaderboardTab>();
        tab.Leaderboard = board;
        tab.Loader = Loader(card);
        return tab;
    }

    public static HistoryPage BuildHistory(App app, Page page, PageStack pages)
    {
        var card = MenuPageFrame.Build(page, "MATCH HISTORY", pages);
        var list = PooledList(card, "History", HistoryRow(app), new Vector2(RowWidth, HistoryRowHeight));
        var history = page.GameObject.AddComponent<HistoryPage>();
        history.HistoryScrollRectGridController = list;
        // Content, Loader and NoHistoryPanel are alternatives in the same card. They are separate
        // objects, so one can be shown without the others.
        history.Content = list.GameObject;
        history.Loader = Loader(card);
        var empty = Column(card, "No History", new Vector2(1200, 300), Theme.Gap, Anchor.Center, align: Anchor.Center).GameObject;
        Label(empty.Transform, "Title", "NO MATCHES YET", Theme.Heading, new Vector2(1200, 70));
        Label(empty.Transform, "Text", "Your games appear here once you have played one.", Theme.Body.WithColor(Theme.Muted), new Vector2(1200, 50));
        var start = Button(empty.Transform, "Back To Play", "PLAY", Theme.Primary with { CaptionSize = 44f }, new Vector2(300, 96));
        // Goes to the stack's root page, however deep the history page was opened.
        start.OnClick.AddListener(pages.BackToRoot);
        empty.SetActive(false);
        history.NoHistoryPanel = empty;
        return history;
    }

    /// <summary>A recycling list filling the card, scrolled with the wheel and by dragging.</summary>
    public static ScrollList PooledList(Transform card, string name, GameObject row, Vector2 cell)
    {
        var viewport = Fill(card, name + " List", Insets.All(ListInset));
        // Fully transparent: the viewport gets a graphic of its own without painting over the
        // card.
        viewport.AddComponent<Panel>().Color = Color.White.WithAlpha(0f);
        var list = viewport.AddComponent<ScrollList>();
        list.CellTemplate = row;
        list.CellSize = cell;
        list.Spacing = new Vector2(0, RowSpacing);
        // One wheel step is a row plus its gap, for example 105 + 10 = 115, so a list resting on
        // whole rows still shows whole rows after the step.
        list.WheelStep = cell.Y + RowSpacing;
        // Handed over hidden; whoever takes the list has to activate it once there is something to
        // show.
        viewport.SetActive(false);
        return list;
    }

    /// <summary>
    /// Returned inactive, so the page component must switch it on when loading starts and off again
    /// when it ends.
    /// </summary>
    public static GameObject Loader(Transform card)
    {
        var loader = Label(card, "Loader", "Loading…", Theme.Heading.WithColor(Theme.Muted), new Vector2(800, 80)).GameObject;
        loader.SetActive(false);
        return loader;
    }

    /// <summary>A rank badge: a medal disc for the first three places, a dark disc with the number for the others.</summary>
    public static RankView RankBadge(App app, Transform parent, float size, Anchor anchor, Vector2 offset)
    {
        // The disc is requested from the app's services, so badges share one painted sprite.
        // Wrapping it in RankDisc gives it a type of its own there, and lets a missing sprite be
        // held as null.
        var disc = app.Services.Get(() => new RankDisc(DiscSprite.Create(app, 128, 0f)));
        var image = Image(parent, "Rank", disc.Sprite, new Vector2(size, size), anchor, offset);
        image.RaycastTarget = false;
        var view = image.GameObject.AddComponent<RankView>();
        view.Image = image;
        // One white disc serves all four cases, so the tint alone tells the places apart. Tints
        // and medal keys run in the same order, first, second, third, other; reordering one means
        // reordering the other.
        view.FirstRank = view.SecondRank = view.ThirdRank = view.OtherRank = disc.Sprite;
        view.ImageTints = [Theme.Gold, Color.FromHex("#D9DDE3FF"), Color.FromHex("#C98A4BFF"), Theme.Slate];
        // The painted medals the match's scoreboard shows too, once loaded.
        view.MedalKeys = new[] { "Assets/Sprites/UI/Rank1.png", "Assets/Sprites/UI/Rank2.png", "Assets/Sprites/UI/Rank3.png", "Assets/Sprites/UI/Rank4.png" };
        view.TopRankColor = Theme.Ink;
        view.OtherRankColor = Theme.Cream;
        view.RankText = FillLabel(image.Transform, "Number", string.Empty, Theme.Body.Strong);
        return view;
    }

    /// <summary>
    /// Fields are placed by hand on a 1680-wide row. From the left come the rank at 20 to 100, bird
    /// to 196, name 220 to 680, wallet 700 to 1040 and "YOU" to 1160; from the right, the league
    /// badge at 1576 to 1660 and points at 1230 to 1550. Check the neighbour before widening a
    /// field.
    /// </summary>
    private static GameObject LeaderboardRow(App app)
    {
        var row = GameObject.CreateTemplate("Leaderboard Row");
        row.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(RowWidth, LeaderboardRowHeight));
        row.AddComponent<Panel>().Color = Theme.RowFill;
        var mine = FillPanel(row.Transform, "Own Row", Theme.LocalRow);
        var view = row.AddComponent<LeaderboardRowView>();
        view.RankView = RankBadge(app, row.Transform, 80, Anchor.Left, new Vector2(20, 0));
        view.BirdRenderer = Bird(row.Transform, "Bird", new Vector2(84, 84), Anchor.Left, new Vector2(112, 0));
        // Arrays (not collection expressions) so that each copy of the template gets its own references.
        view.BirdNames = new Text[] { Label(row.Transform, "Bird Name", string.Empty, Theme.Body.Strong, new Vector2(460, 50), Anchor.Left, new Vector2(220, 0), TextAlignment.MiddleLeft) };
        view.User = Label(row.Transform, "Wallet", string.Empty, Theme.Body.WithColor(Theme.Muted), new Vector2(340, 50), Anchor.Left, new Vector2(700, 0), TextAlignment.MiddleLeft);
        var you = Label(row.Transform, "You", "YOU", Theme.Caption.Strong.WithColor(Theme.Gold), new Vector2(120, 50), Anchor.Left, new Vector2(1040, 0), TextAlignment.MiddleLeft);
        view.PointsText = Label(row.Transform, "Points", string.Empty, Theme.Body.Strong, new Vector2(320, 50), Anchor.Right, new Vector2(-130, 0), TextAlignment.MiddleRight);
        view.LeagueView = LeagueBadge(row.Transform, new Vector2(84, 84), Anchor.Right, new Vector2(-20, 0));
        // Both markers of the player's own row start off. Rows are recycled, so a view has to
        // switch them off as well as on, or a reused row would keep them for someone else's
        // record.
        view.CurrentUserInfo = new[] { mine.GameObject, you.GameObject };
        mine.GameObject.SetActive(false);
        you.GameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Here too the blocks are placed by hand. The statistics run from 600 to 1260, where the
    /// points begin; those end at 1440 and the power-up icons start at 1444, so there is next to no
    /// slack on the right.
    /// </summary>
    private static GameObject HistoryRow(App app)
    {
        var row = GameObject.CreateTemplate("History Row");
        row.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(RowWidth, HistoryRowHeight));
        row.AddComponent<Panel>().Color = Theme.RowFill;
        var view = row.AddComponent<HistoryRowView>();
        view.PlaceView = RankBadge(app, row.Transform, 84, Anchor.Left, new Vector2(18, 0));
        view.BirdRenderer = Bird(row.Transform, "Bird", new Vector2(100, 100), Anchor.Left, new Vector2(108, 0));
        var mode = Column(row.Transform, "Mode", new Vector2(380, 100), 4f, Anchor.Left, new Vector2(230, 0), Anchor.Left);
        view.GameTypeTexts = new[] { Label(mode.Transform, "Game Type", string.Empty, Theme.Body.Strong, new Vector2(380, 46), alignment: TextAlignment.MiddleLeft) };
        view.DurationTexts = new[] { Label(mode.Transform, "Duration", string.Empty, Theme.Caption.WithColor(Theme.Muted), new Vector2(380, 40), alignment: TextAlignment.MiddleLeft) };
        var stats = Row(row.Transform, "Stats", new Vector2(660, 100), 0f, Anchor.Left, new Vector2(600, 0), Anchor.Left);
        // Four cells of 165 fill the 660-wide row exactly, with no gap; a fifth statistic needs
        // narrower cells.
        Text Stat(string name) => Label(stats.Transform, name, string.Empty, Theme.Body, new Vector2(165, 60), alignment: TextAlignment.MiddleLeft);
        view.ScoreText = Stat("Score");
        view.KillsText = Stat("Kills");
        view.DeathsText = Stat("Deaths");
        view.HitsText = Stat("Hits");
        var points = Node(row.Transform, "Points", new Vector2(180, 60), Anchor.Right, new Vector2(-240, 0));
        view.PointsText = FillLabel(points.Transform, "Points Text", string.Empty, Theme.Body.Strong, TextAlignment.MiddleLeft);
        // The wrapper node is handed over beside the text, so the points can be hidden as a block.
        view.PointsContainer = points;
        // Lets the points text carry markup; without it, tags would be shown as plain characters.
        view.PointsText.RichText = true;
        view.PowerUpsViews = new[] { PowerUpIcons(row.Transform, new Vector2(220, 60), 56f, Anchor.Right, new Vector2(-16, 0)) };
        view.PositivePointsColor = Theme.Positive;
        view.NegativePointsColor = Theme.Negative;
        return row;
    }
}
