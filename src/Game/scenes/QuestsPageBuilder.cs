/*
 * Lays out the quests page as nested rows and columns and hands the finished texts, buttons and
 * templates to the components that fill them in later. Build hangs a container on the page, a
 * panel inside the card, and under that the bird selector next to the quest lists; references run
 * from container to panel to selector and lists. The private helpers each return the component or
 * text their caller has to keep. No quest or bird data is read here, so most texts start empty.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Settings;
using Game.Ui;
using UI;
using UI.Pages.Quests;
using Utils;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>Builds the quests page: the bird selector on the left, the daily and weekly quests and the streak on the right.</summary>
internal static class QuestsPageBuilder
{
    public static QuestsPanelContainer Build(App app, Page page, PageStack pages)
    {
        var card = MenuPageFrame.Build(page, "QUESTS", pages);
        var container = page.GameObject.AddComponent<QuestsPanelContainer>();
        container.NoBirdsContent = CollectionPagesBuilder.Explanation(app, card, "No Birds", authenticated: false);

        var panelObject = Fill(card, "Quests Panel", Insets.All(24));
        var panel = panelObject.AddComponent<QuestsPanel>();
        container.QuestsHasBirdsPanel = panel;
        // The loader is a child of the card and not of the panel, so it can be shown while the
        // panel itself is hidden.
        panel.Loader = RecordPagesBuilder.Loader(card);

        // The selector's 460 and the lists' 1228 leave 24 of the 1712 for the gap. Inside the
        // lists, 700 and 504 leave the same 24 of 1228, so widening one column means narrowing its
        // neighbour.
        var body = Row(panelObject.Transform, "Body", new Vector2(1712, 672), Theme.Gap, Anchor.Center, align: Anchor.TopLeft);
        panel.BirdSelector = Selector(app, body.Transform);
        var questsObject = Node(body.Transform, "Quests", new Vector2(1228, 672));
        // Sits on the parent of both quest columns but beside the selector, so the selector can
        // fade the quests as a whole without fading itself.
        var dim = questsObject.AddComponent<CanvasGroup>();
        panel.BirdSelector.Quests = dim;
        var lists = Row(questsObject.Transform, "Lists", new Vector2(1228, 672), Theme.Gap, Anchor.Center, align: Anchor.TopLeft);
        var hasBirds = lists.GameObject.AddComponent<QuestsHasBirdsPanel>();
        panel.QuestsHasBirdsPanel = hasBirds;

        var daily = Column(lists.Transform, "Daily", new Vector2(700, 672), 8f, align: Anchor.TopLeft);
        hasBirds.DailyQuestsTimerText = Heading(daily.Transform, "DAILY QUESTS", 700);
        // A height of 560 holds six rows: 6 × 84 plus 5 × 8 is 544. The weekly list's 220 holds
        // two (176), since a third would need 268.
        hasBirds.DailyQuestList = QuestRows(daily.Transform, 700, 560);

        var right = Column(lists.Transform, "Weekly And Streak", new Vector2(504, 672), 8f, align: Anchor.TopLeft);
        hasBirds.WeeklyQuestsTimerText = Heading(right.Transform, "WEEKLY", 504);
        hasBirds.WeeklyQuestList = QuestRows(right.Transform, 504, 220);
        var streak = Panel(right.Transform, "Streak", Theme.Glass, new Vector2(504, 220));
        Label(streak.Transform, "Streak Title", "PLAY 7 DAYS STRAIGHT", Theme.Body.Strong.WithColor(Theme.Gold), new Vector2(480, 50), Anchor.Top, new Vector2(0, -10));
        var boxes = Row(streak.Transform, "Days", new Vector2(480, 60), 10f, Anchor.Center, new Vector2(0, 5));
        var marks = new List<GameObject>();
        // Seven boxes of 54 with six gaps of 10 take 438 of the row's 480. The count is also
        // written into the streak's title and reward text, so the three have to change together.
        for (var i = 0; i < 7; i++)
        {
            var box = Panel(boxes.Transform, "Day " + (i + 1), new PanelStyle(Theme.Ink.WithAlpha(0.6f), Theme.Cream, 2f), new Vector2(54, 54));
            // Keeps the check mark and not its box, so an unticked day still shows an empty box.
            // The order matters: index 0 is day 1 and index 6 is day 7.
            marks.Add(FillLabel(box.Transform, "Check", "✓", new TextStyle(40f, true, Theme.Gold)).GameObject);
        }

        var view = streak.GameObject.AddComponent<PlaySevenDaysStraightView>();
        view.Checkboxes = marks.ToArray();
        view.RewardText = Label(streak.Transform, "Reward", "7x", Theme.Value.WithSize(34f), new Vector2(120, 44), Anchor.BottomLeft, new Vector2(16, 12), TextAlignment.MiddleLeft);
        Label(streak.Transform, "Reward Note", "multiplies your quest rewards", Theme.Small.WithColor(Theme.Muted), new Vector2(300, 26), Anchor.BottomLeft, new Vector2(16, 54), TextAlignment.MiddleLeft);
        hasBirds.PlaySevenDaysStraightTimerText = Label(streak.Transform, "Streak Timer", string.Empty, Theme.Body, new Vector2(300, 44), Anchor.BottomRight, new Vector2(-16, 12), TextAlignment.MiddleRight);
        hasBirds.PlaySevenDaysStraightView = view;
        return container;
    }

    /// <summary>
    /// Returns just the timer text, which the caller stores so that it can be updated. The timer
    /// takes the right-hand 140 and "refresh in" ends 150 from the edge, which leaves 10 between
    /// them; the title spans the full width underneath, so a long title would run into both.
    /// </summary>
    private static Text Heading(Transform column, string title, float width)
    {
        var row = Node(column, title, new Vector2(width, 56));
        Label(row.Transform, "Title", title, Theme.Heading.WithSize(34f).WithColor(Theme.Gold), new Vector2(width, 56), Anchor.Left, alignment: TextAlignment.MiddleLeft);
        Label(row.Transform, "Refresh", "refresh in", Theme.Small.WithColor(Theme.Muted), new Vector2(160, 56), Anchor.Right, new Vector2(-150, 0), TextAlignment.MiddleRight);
        return Label(row.Transform, "Timer", "--:--:--", Theme.Body.Strong, new Vector2(140, 56), Anchor.Right, alignment: TextAlignment.MiddleRight);
    }

    /// <summary>
    /// The list component and its container are the same object, so row copies land directly in the
    /// column that stacks them. The template is built per list because its width differs: 700 for
    /// daily quests, 504 for weekly ones.
    /// </summary>
    private static QuestList QuestRows(Transform column, float width, float height)
    {
        var rows = Column(column, "Rows", new Vector2(width, height), 8f, align: Anchor.TopLeft);
        var list = rows.GameObject.AddComponent<QuestList>();
        list.Container = rows.Transform;
        list.ViewTemplate = QuestRow(width);
        return list;
    }

    /// <summary>
    /// Builds the row that a QuestList copies. Offsets count from the row's edges, so one layout
    /// serves both widths. At 504 the bottom line has progress from 16 to 216, the switch button
    /// from 298 to 408 and the reward from 418 to 488; a wider button would touch the reward.
    /// </summary>
    private static MainMenuQuestView QuestRow(float width)
    {
        var row = GameObject.CreateTemplate("Quest Row");
        row.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(width, 84));
        row.AddComponent<Panel>().Color = Theme.RowFill;
        var view = row.AddComponent<MainMenuQuestView>();
        view.NameText = Label(row.Transform, "Name", string.Empty, Theme.Caption, new Vector2(width - 150, 38), Anchor.TopLeft, new Vector2(16, -6), TextAlignment.MiddleLeft);
        view.ProgressText = Label(row.Transform, "Progress", string.Empty, Theme.Body.Strong, new Vector2(200, 38), Anchor.BottomLeft, new Vector2(16, 6), TextAlignment.MiddleLeft);
        view.RewardText = Label(row.Transform, "Reward", string.Empty, Theme.Body.Strong.WithColor(Theme.Gold), new Vector2(70, 38), Anchor.BottomRight, new Vector2(-16, 6), TextAlignment.MiddleRight);
        // The view gets the mark's GameObject, so it can switch the whole tick on and off.
        view.Toggle = Label(row.Transform, "Done", "✓", new TextStyle(44f, true, Theme.Positive), new Vector2(56, 56), Anchor.TopRight, new Vector2(-16, -2)).GameObject;
        var swap = Button(row.Transform, "Switch", "SWITCH", Theme.Secondary with { CaptionSize = 22f, Outline = 2f }, new Vector2(110, 36), Anchor.BottomRight, new Vector2(-96, 8));
        // Hidden in the template, so a fresh copy offers no switch until its view turns the button
        // on.
        swap.GameObject.SetActive(false);
        view.UpdateButton = swap;
        return view;
    }

    /// <summary>
    /// Stacks the bird's details in a column at the top of the card and pins the two arrows and the
    /// count to its bottom edge. The column ends 570 down the 672-high card and the buttons begin
    /// 84 above the bottom, which leaves 18 between them.
    /// </summary>
    private static BirdSelector Selector(App app, Transform body)
    {
        var card = Panel(body, "Bird Selector", Theme.Glass, new Vector2(460, 672));
        var selector = card.GameObject.AddComponent<BirdSelector>();
        var viewObject = Column(card.Transform, "Bird", new Vector2(440, 560), 8f, Anchor.Top, new Vector2(0, -10), Anchor.Top);
        var view = viewObject.GameObject.AddComponent<BirdSelectorBirdView>();
        view.BirdRenderer = Bird(viewObject.Transform, "Bird", new Vector2(300, 300), playWings: true, card: true);
        view.Names = new[] { Label(viewObject.Transform, "Name", string.Empty, Theme.Heading.WithSize(36f), new Vector2(440, 56)) };
        Label(viewObject.Transform, "Satiety Caption", "Fed for", Theme.Small.WithColor(Theme.Muted), new Vector2(440, 30));
        view.SatietyTimeLeftText = Label(viewObject.Transform, "Satiety", string.Empty, Theme.Body.Strong, new Vector2(440, 44));
        var satietyNote = Label(viewObject.Transform, "Satiety Note", "Quests count while fed; feed a hungry bird to go on", Theme.Small.WithColor(Theme.Muted), new Vector2(440, 28));
        satietyNote.ShrinkToFit = true;
        var feed = Button(viewObject.Transform, "Feed", "FEED YOUR BIRD", Theme.Primary with { CaptionSize = 28f }, new Vector2(300, 64));
        view.FeedLink = feed.GameObject.AddComponent<UrlOpener>();
        // Read once while building, so a later change to the setting does not reach this view.
        view.FeedLinkPrefix = app.Services.Get<GameSettings>().Site.BirdPageUrl;
        // Starts hidden, so no feed link shows before a bird has been loaded into the view.
        feed.GameObject.SetActive(false);
        selector.View = view;
        selector.PreviousButton = Button(card.Transform, "Previous", "◀", Theme.Compact with { CaptionSize = 34f }, new Vector2(80, 64), Anchor.BottomLeft, new Vector2(20, 20));
        selector.NextButton = Button(card.Transform, "Next", "▶", Theme.Compact with { CaptionSize = 34f }, new Vector2(80, 64), Anchor.BottomRight, new Vector2(-20, 20));
        selector.CurrentCount = Label(card.Transform, "Count", string.Empty, Theme.Body.Strong, new Vector2(200, 64), Anchor.Bottom, new Vector2(0, 20));
        return selector;
    }
}
