/*
 * Builds the hidden overlay shown when a match ends and wires its widgets into the components that
 * fill them. Build lays out a body row with the player's card and the scoreboard, adds the rating
 * panel in ranked games, puts the buttons below and returns the screen component, still inactive.
 * The texts start empty or with placeholders, because the code here sets up layout and references
 * and leaves the values to the view components. AddNavigation comes after Build, since it takes
 * the finished screens.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using Gameplay;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// The normal and ranked end screens of the gameplay scene: the player's card (bird, stats, power-ups), the final
/// scoreboard, for ranked games the rating panel with the league progress, and Play again, Menu and Quit.
/// </summary>
internal static class EndScreens
{
    /// <summary>
    /// Shared by the card, the scoreboard and the rating panel, so the panels of the body row have
    /// the same height.
    /// </summary>
    private const float BodyHeight = 690f;
    private const float RowHeight = 60f;

    /// <summary>
    /// Creates one screen under the canvas. LocalPlayerStats is read from the manager once, here,
    /// so the screen keeps whatever the manager held at the time of this call.
    /// </summary>
    public static GameEndedScreen Build(App app, Transform canvas, RoomManager manager, bool ranked)
    {
        var screen = FillPanel(canvas, ranked ? "Game Ended Screen Ranked" : "Game Ended Screen", Theme.Overlay);
        screen.RaycastTarget = true;
        Label(screen.Transform, "Title", ranked ? "Ranked match over" : "Match over", Theme.Title, new Vector2(1200, 120), Anchor.Top, new Vector2(0, -40));

        // The body sits clear of the title above and of the buttons below (a margin on both sides).
        var body = Row(screen.Transform, "Body", new Vector2(1920, BodyHeight), Theme.Margin, Anchor.Center, new Vector2(0, -5), Anchor.Center);
        // The panels and the gaps between them have to fit the 1920-wide body row. Ranked uses 560
        // + 660 + 540 (the rating panel) = 1760, which leaves 160 for two gaps; normal uses 720 +
        // 900 = 1620 with one gap. Widening one panel means narrowing another.
        var cardWidth = ranked ? 560f : 720f;
        var listWidth = ranked ? 660f : 900f;
        // The ranked component is a subclass, so the card and scoreboard wiring below treats both
        // kinds alike, and the type test further down decides whether a rating panel is built.
        GameEndedScreen end = ranked ? screen.GameObject.AddComponent<GameEndedScreenRanked>() : screen.GameObject.AddComponent<GameEndedScreen>();
        BuildCard(body.Transform, end, cardWidth);
        end.LocalPlayerStats = manager.LocalPlayerStats;

        var list = Panel(body.Transform, "Final Scoreboard", Theme.Glass, new Vector2(listWidth, BodyHeight));
        ColumnHeadings(list.Transform, ranked);
        // The last inset is HeadingsHeight + 20 = 60, which keeps the rows below the column
        // headings. The side insets of 20 are why the row templates are made 40 narrower than the
        // list: 620 wide in ranked games, 860 in normal ones.
        var rows = Fill(list.Transform, "Rows", new Insets(20, 20, 20, HeadingsHeight + 20)).AddComponent<ColumnLayout>();
        rows.Spacing = 8f;
        var board = list.GameObject.AddComponent<Scoreboard>();
        board.Container = rows.Transform;
        board.Template = EndRow(local: false, ranked, listWidth - 40);
        board.LocalPlayerTemplate = EndRow(local: true, ranked, listWidth - 40);
        end.Scoreboard = board;

        if (end is GameEndedScreenRanked rankedScreen)
        {
            BuildRatingPanel(body.Transform, rankedScreen);
        }

        // Play again leaves through the match controller so the menu starts a new search of the
        // same kind; Menu goes back to the home page.
        var buttons = Row(screen.Transform, "Buttons", new Vector2(1300, 96), Theme.Margin, Anchor.Bottom, new Vector2(0, 50));
        var again = Button(buttons.Transform, "Play Again", "Play again", Theme.Accent with { CaptionSize = 42f }, new Vector2(380, 96));
        again.OnClick.AddListener(ranked ? manager.RestartRanked : manager.RestartNormal);
        var menu = Button(buttons.Transform, "Menu", "Menu", Theme.Light with { CaptionSize = 42f }, new Vector2(380, 96));
        menu.OnClick.AddListener(manager.GoToMenu);
        var quit = Button(buttons.Transform, "Quit", "Quit", Theme.Light with { CaptionSize = 42f }, new Vector2(380, 96));
        quit.OnClick.AddListener(app.Quit);
        // Switched off last, once everything is wired, so the overlay stays out of sight during
        // play until something activates it.
        screen.GameObject.SetActive(false);
        return end;
    }

    /// <summary>Keyboard and gamepad reach the end screens' buttons (only while a screen is shown).</summary>
    public static void AddNavigation(GameObject canvas, params GameEndedScreen[] screens)
    {
        var navigator = canvas.AddComponent<FocusNavigator>();
        navigator.RingColor = Theme.FocusRing;
        navigator.RingThickness = Theme.FocusThickness;
        // Build adds the end component to the overlay's own object, so s.GameObject is the root of
        // a whole screen, buttons included. A component moved to a child object would shrink what
        // the navigator can reach.
        navigator.SharedRoots = [.. screens.Select(s => s.GameObject)];
    }

    /// <summary>
    /// Fills the card from top to bottom through a column layout, so the order of the calls is the
    /// order on screen. The bird, its name, the satiety text and the power-ups go to the bird view;
    /// the texts returned by StatLine go to the end screen itself.
    /// </summary>
    private static void BuildCard(Transform body, GameEndedScreen end, float width)
    {
        var card = Panel(body, "Player Card", Theme.Glass, new Vector2(width, BodyHeight));
        var column = Fill(card.Transform, "Card Column", new Insets(0, 0, 0, 10)).AddComponent<ColumnLayout>();
        column.Spacing = 4f;
        column.ChildAlignment = Anchor.Top;
        var birdView = card.GameObject.AddComponent<BirdSelectorBirdView>();
        birdView.BirdRenderer = Bird(column.Transform, "Bird", new Vector2(250, 250));
        birdView.Names = [Label(column.Transform, "Bird Name", string.Empty, Theme.Body.WithSize(34f).Strong, new Vector2(width - 40, 44))];
        birdView.SatietyTimeLeftText = Label(column.Transform, "Satiety", string.Empty, Theme.Caption, new Vector2(width - 40, 34));
        // Narrower than the card by 160, which leaves a line of 400 in ranked games and 560 in
        // normal ones.
        var line = new Vector2(width - 160, 52);
        end.PlaceText = StatLine(column.Transform, "Place", Theme.Large.WithColor(Theme.Muted), Theme.Value.WithSize(44f), line);
        end.ScoreText = StatLine(column.Transform, "Score", Theme.Large.WithColor(Theme.Muted), Theme.Value.WithSize(44f), line);
        end.KillsText = StatLine(column.Transform, "Kills", Theme.Large.WithColor(Theme.Muted), Theme.Value.WithSize(44f), line);
        end.DeathsText = StatLine(column.Transform, "Deaths", Theme.Large.WithColor(Theme.Muted), Theme.Value.WithSize(44f), line);
        end.HitsText = StatLine(column.Transform, "Bullets that hit", Theme.Large.WithColor(Theme.Muted), Theme.Value.WithSize(44f), line);
        end.TimeText = StatLine(column.Transform, "Time", Theme.Large.WithColor(Theme.Muted), Theme.Value.WithSize(44f), line);
        // Parented to the card and not to the column, so the icons stay at the bottom edge however
        // tall the column gets.
        birdView.PowerUpsListView = PowerUpIcons(card.Transform, new Vector2(width - 40, 44), 44f, Anchor.Bottom, new Vector2(0, 14));
        end.BirdView = birdView;
    }

    /// <summary>
    /// Stacks two blocks by hand: a column of stat lines from the top and a league block fixed to
    /// the bottom. The widths of 492 are the panel's 540 less the two side insets of 24.
    /// </summary>
    private static void BuildRatingPanel(Transform body, GameEndedScreenRanked screen)
    {
        var panel = Panel(body, "Rating", Theme.Glass, new Vector2(540, BodyHeight));
        var column = Fill(panel.Transform, "Rating Column", new Insets(24, 0, 24, 16)).AddComponent<ColumnLayout>();
        column.Spacing = 10f;
        column.ChildAlignment = Anchor.Top;
        Label(column.Transform, "Rating Title", "Rating", Theme.Title.WithSize(48f), new Vector2(492, 70));
        var mmr = panel.GameObject.AddComponent<MmrDataView>();
        var captions = Theme.Body.WithSize(30f).WithColor(Theme.Muted);
        var values = Theme.Caption.Strong;
        mmr.EntryCostText = StatLine(column.Transform, "Entry cost", captions, values, new Vector2(492, 50));
        mmr.MatchPlacementText = StatLine(column.Transform, "Placement", captions, values, new Vector2(492, 50));
        mmr.ScorePointsText = StatLine(column.Transform, "Score points", captions, values, new Vector2(492, 50));
        screen.MmrDataView = mmr;

        // Sits outside the column, so nothing moves it when lines are added. The column ends at 16
        // + 70 + 3 × 50 + 3 × 10 = 266 from the top, and this block starts at 690 - 20 - 400 =
        // 270, so another stat line would run into it.
        var progressObject = Node(panel.Transform, "League Progress", new Vector2(500, 400), Anchor.Bottom, new Vector2(0, 20));
        var progress = progressObject.AddComponent<LeagueProgressView>();
        var left = LeagueBadgeWithName(progressObject.Transform, "Left League", Anchor.TopLeft, new Vector2(10, -10));
        var right = LeagueBadgeWithName(progressObject.Transform, "Right League", Anchor.TopRight, new Vector2(-10, -10));
        progress.LeftLeagueView = left;
        progress.RightLeagueView = right;
        // The same label that the left badge's view holds as NameText, so text written through
        // either reference shows in one place.
        progress.LeftLeagueNameText = left.NameText;
        var bar = Panel(progressObject.Transform, "Progress Bar", new PanelStyle(Color.FromHex("#FFFFFF30"), Theme.CardLine), new Vector2(460, 28), Anchor.Bottom, new Vector2(0, 110));
        var fill = FillPanel(bar.Transform, "Fill", new PanelStyle(Theme.Gold, Theme.Gold));
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Element;
        // The slider serves as a progress display, so player input must not move it.
        slider.Interactable = false;
        progress.ProgressBarContainer = bar.GameObject;
        progress.ProgressSlider = slider;
        progress.MinRatingInLeagueText = Label(bar.Transform, "Min", "0", Theme.Caption, new Vector2(120, 34), Anchor.BottomLeft, new Vector2(0, -40), TextAlignment.MiddleLeft);
        progress.MaxRatingInLeagueText = Label(bar.Transform, "Max", "0", Theme.Caption, new Vector2(120, 34), Anchor.BottomRight, new Vector2(0, -40), TextAlignment.MiddleRight);
        // The total is right-aligned and ends at the centre line, while the difference below is
        // left-aligned and starts 10 to the right of it (110 - 200 / 2). The two read as one line
        // however many digits they have.
        progress.PointsText = Label(progressObject.Transform, "Points", "0", Theme.Heading.WithSize(54f), new Vector2(220, 70), Anchor.Bottom, new Vector2(-110, 8), TextAlignment.MiddleRight);
        progress.PointsDifferenceText = Label(progressObject.Transform, "Points Difference", "+0", Theme.Heading.WithSize(44f), new Vector2(200, 70), Anchor.Bottom, new Vector2(110, 8), TextAlignment.MiddleLeft);
        screen.LeagueProgressViews = [progress];
    }

    /// <summary>
    /// Stacks a 170-high badge and a 50-high name in a 230-high holder, which leaves 10 between
    /// them. The name is 240 wide in a holder of 200, so it reaches 20 past each side to give
    /// longer names room.
    /// </summary>
    private static LeagueGameplayView LeagueBadgeWithName(Transform parent, string name, Anchor anchor, Vector2 offset)
    {
        var holder = Node(parent, name, new Vector2(200, 230), anchor, offset);
        var view = holder.AddComponent<LeagueGameplayView>();
        view.LeagueView = LeagueBadge(holder.Transform, new Vector2(170, 170), Anchor.Top);
        view.NameText = Label(holder.Transform, "Name", string.Empty, Theme.Caption.WithSize(24f).Strong, new Vector2(240, 50), Anchor.Bottom);
        return view;
    }

    /// <summary>
    /// Used for the headings and for the inset above the rows, so both move together when it
    /// changes.
    /// </summary>
    private const float HeadingsHeight = 40f;

    /// <summary>The headings over the final scoreboard's columns, at the columns' places in a row.</summary>
    private static void ColumnHeadings(Transform list, bool ranked)
    {
        var look = Theme.Small.WithSize(22f).Strong.WithColor(Theme.Gold);
        // Heading offsets count from the list's edge, but a row starts 20 further in. The place
        // text at 16 in EndRow therefore gives 36 here, and the player text at 290 gives 310.
        // Moving a column in EndRow means moving its heading too.
        Label(list, "Place Heading", "PLACE.  SCORE", look, new Vector2(200, HeadingsHeight), Anchor.TopLeft, new Vector2(36, -12), TextAlignment.MiddleLeft);
        Label(list, "Bird Heading", "BIRD", look, new Vector2(90, HeadingsHeight), Anchor.TopLeft, new Vector2(224, -12), TextAlignment.MiddleLeft);
        Label(list, "Player Heading", "PLAYER", look, new Vector2(300, HeadingsHeight), Anchor.TopLeft, new Vector2(310, -12), TextAlignment.MiddleLeft);
        if (ranked)
        {
            Label(list, "League Heading", "LEAGUE", look, new Vector2(120, HeadingsHeight), Anchor.TopRight, new Vector2(-20, -12), TextAlignment.MiddleRight);
        }
    }

    /// <summary>
    /// Makes a row template for the scoreboard, with placeholder texts. The local player's variant
    /// differs in its name, its fill and the flag passed to the name's text style; positions are
    /// the same, so both kinds line up under the headings.
    /// </summary>
    private static GameEndedScoreboardItemView EndRow(bool local, bool ranked, float width)
    {
        var row = GameObject.CreateTemplate(local ? "Local End Row" : "End Row");
        row.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(width, RowHeight));
        var panel = row.AddComponent<Panel>();
        panel.Color = local ? Theme.LocalRowFill : Theme.RowFill;
        panel.RaycastTarget = false;
        var view = row.AddComponent<GameEndedScoreboardItemView>();
        view.ScoreColor = Theme.Gold;
        view.BirdRenderer = Bird(row.Transform, "Bird", new Vector2(56, 56), Anchor.Left, new Vector2(210, 0));
        view.PlaceAndScoreText = Label(row.Transform, "Place And Score", "1. 0", Theme.Body.WithSize(36f), new Vector2(200, 56), Anchor.Left, new Vector2(16, 0), TextAlignment.MiddleLeft);
        view.WalletText = Label(row.Transform, "Label", "You", new TextStyle(34f, local, Theme.Cream), new Vector2(360, 56), Anchor.Left, new Vector2(290, 0), TextAlignment.MiddleLeft);
        if (ranked)
        {
            // Normal rows get no LeagueView here, so code that touches the badge has to check
            // IsRanked first.
            view.IsRanked = true;
            view.LeagueView = LeagueBadge(row.Transform, new Vector2(58, 58), Anchor.Right, new Vector2(-10, 0));
            // The badge starts hidden, so a row shows no league until its badge is switched on.
            view.LeagueView.GameObject.SetActive(false);
        }

        return view;
    }
}
