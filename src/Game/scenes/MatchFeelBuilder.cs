/*
 * Creates the feedback views of a match on the canvas that GameplayHud passes in, plus a separate
 * lower canvas for the arena's walls and ceiling. Build makes one MatchEventFeed, gives it to the
 * hit flash, hit marker and kill feed, and returns it so that the caller can link the respawn
 * cause to it; the remaining views work from the RoomManager or the scoreboard. The helpers make
 * the graphics, set their starting state and hand the references to a view component. The flash,
 * the hit marker and the feed lines let raycasts through, so they do not take touches meant for
 * the controls.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Appearance;
using Game.MatchUi.Feel;
using Game.Ui;
using Gameplay;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// Builds the views that tell the player what happens in a match, over the heads-up canvas: the own bird's lives and
/// burst cooldown, the hit flash, the hit marker, the kill feed, the cause on the respawn panel and the marker on the
/// scoreboard for players who left. They all listen to one <see cref="MatchEventFeed"/>.
/// </summary>
internal static class MatchFeelBuilder
{
    /// <summary>
    /// Sets both the number of feed lines made and the height of their column: 5 x (46 + 6) = 260.
    /// </summary>
    public const int FeedRows = 5;

    /// <summary>
    /// Needs the fire button and the scoreboard to exist already, as the cooldown shade becomes a
    /// child of the one and the left-player marker a component on the other.
    /// </summary>
    public static MatchEventFeed Build(App app, GameObject canvasObject, RoomManager manager, GameplayArt art, Image fireButton, Scoreboard header, WorldBounds bounds)
    {
        BuildArenaEdges(manager, bounds);
        BuildLowWarning(canvasObject.Transform, canvasObject, manager, bounds);
        var canvas = canvasObject.Transform;
        var feed = canvasObject.AddComponent<MatchEventFeed>();
        feed.Manager = manager;
        var disc = app.Services.Get(() => new JoystickArt(DiscSprite.Create(app, 256, 0f), DiscSprite.Create(app, 256, 0.08f)));

        BuildOwnStatus(canvas, canvasObject, manager, fireButton, disc);
        BuildHitFlash(app, canvas, feed, art);
        BuildHitMarker(canvas, canvasObject, feed, manager);
        BuildKillFeed(canvas, feed, manager);
        BuildHints(canvas, manager);

        var left = header.GameObject.AddComponent<LeftPlayerMarker>();
        left.Scoreboard = header;
        // Called with a scoreboard row, it makes the tag inside that row. The tag takes its name
        // from LeftPlayerMarker.LeftLabelName, so both sides agree on it. It is 138 - 24 = 114
        // wide, inside the row's 130.
        left.TagFactory = row =>
        {
            var tag = Panel(row.Transform, LeftPlayerMarker.LeftLabelName, new PanelStyle(Theme.Ink.WithAlpha(0.85f), Theme.Negative, 2f), new Vector2(GameplayHud.RowWidth - 24, 30), Anchor.Center, new Vector2(0, 8));
            FillLabel(tag.Transform, "Left Text", "LEFT", Theme.Small.Strong.WithColor(Theme.Negative));
            return tag.GameObject;
        };
        return feed;
    }

    private static void BuildOwnStatus(Transform canvas, GameObject canvasObject, RoomManager manager, Image fireButton, JoystickArt disc)
    {
        var view = canvasObject.AddComponent<OwnBirdStatusView>();
        view.Manager = manager;
        // Anchored to the canvas's bottom-left corner with a centred pivot, so an anchored
        // position is simply the point where the middle sits. The hit marker and the low warning
        // use the same scheme.
        var follower = Node(canvas, "Own Bird", new Vector2(10, 10), Anchor.BottomLeft);
        var element = follower.GetComponent<UIElement>()!;
        element.Pivot = new Vector2(0.5f, 0.5f);
        view.Follower = element;

        var ring = Image(follower.Transform, "Cooldown Ring", disc.Ring, new Vector2(170, 170));
        ring.Color = Theme.Gold.WithAlpha(0.75f);
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        view.CooldownRing = ring;

        var pips = Label(follower.Transform, "Lives", string.Empty, new TextStyle(30f, true, Theme.Cream, Shadow: true), new Vector2(260, 40), Anchor.Center, new Vector2(0, 92));
        view.PipsText = pips;

        // At 0.92 of the button's size (240 gives 220.8) the shade stays inside its rim. It starts
        // at fill 0, so nothing is shaded, and ignores raycasts so that presses reach the button.
        var shade = Image(fireButton.Transform, "Cooldown Shade", disc.Disc, fireButton.Element.SizeDelta * 0.92f);
        shade.Color = Theme.Ink.WithAlpha(0.55f);
        shade.FillMethod = FillMethod.Radial360;
        shade.FillAmount = 0f;
        shade.RaycastTarget = false;
        view.FireButtonShade = shade;
    }

    private static void BuildHitFlash(App app, Transform canvas, MatchEventFeed feed, GameplayArt art)
    {
        var root = Fill(canvas, "Hit Flash");
        var group = root.AddComponent<CanvasGroup>();
        // The flash covers the full screen, so without this it would swallow touches on the
        // joystick and the fire button.
        group.BlocksRaycasts = false;
        FillPanel(root.Transform, "Tint", new PanelStyle(Theme.Negative.WithAlpha(0.18f), Theme.Negative));
        const float edge = 70f;
        Panel(root.Transform, "Top Edge", new PanelStyle(Theme.Negative.WithAlpha(0.7f), Theme.Negative), new Vector2(1920, edge), Anchor.Top);
        Panel(root.Transform, "Bottom Edge", new PanelStyle(Theme.Negative.WithAlpha(0.7f), Theme.Negative), new Vector2(1920, edge), Anchor.Bottom);
        // The side edges stop short of the top and bottom ones, 1080 - 2 x 70 = 940 high, so the
        // translucent strips do not overlap and darken the corners.
        Panel(root.Transform, "Left Edge", new PanelStyle(Theme.Negative.WithAlpha(0.7f), Theme.Negative), new Vector2(edge, 1080 - (2 * edge)), Anchor.Left);
        Panel(root.Transform, "Right Edge", new PanelStyle(Theme.Negative.WithAlpha(0.7f), Theme.Negative), new Vector2(edge, 1080 - (2 * edge)), Anchor.Right);
        var view = root.AddComponent<HitFlashView>();
        view.Feed = feed;
        view.Flash = group;
        var source = root.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = app.Audio.Mixer.Sfx;
        view.Source = source;
        view.Clip = art.Clip("PlayerHitClip");
    }

    private static void BuildHitMarker(Transform canvas, GameObject canvasObject, MatchEventFeed feed, RoomManager manager)
    {
        // The view sits on the canvas and not on the marker, since the marker starts inactive and
        // must be shown again from outside.
        var view = canvasObject.AddComponent<HitMarkerView>();
        view.Feed = feed;
        view.Manager = manager;
        var marker = Node(canvas, "Hit Marker", new Vector2(90, 90), Anchor.BottomLeft);
        var element = marker.GetComponent<UIElement>()!;
        element.Pivot = new Vector2(0.5f, 0.5f);
        view.Marker = element;
        view.Group = marker.AddComponent<CanvasGroup>();
        view.Group.BlocksRaycasts = false;
        view.Cross = FillLabel(marker.Transform, "Cross", "✕", new TextStyle(64f, true, Theme.Cream, Shadow: true));
        view.KillText = Label(marker.Transform, "Kill", "+1", new TextStyle(40f, true, Theme.Gold, Shadow: true), new Vector2(90, 50), Anchor.Top, new Vector2(0, 46));
        marker.SetActive(false);
    }

    /// <summary>The walls and ceiling, on a canvas of their own under the heads-up display.</summary>
    private static void BuildArenaEdges(RoomManager manager, WorldBounds bounds)
    {
        var canvasObject = new GameObject("Arena Edges Canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 5;
        canvasObject.AddComponent<UIElement>().Stretch();
        var canvas = canvasObject.Transform;
        var view = canvasObject.AddComponent<ArenaEdgesView>();
        view.Manager = manager;
        view.Bounds = bounds;
        // Each piece starts as a 10 x 10 panel in the bottom-left corner; placing it is left to
        // ArenaEdgesView, which has the world bounds. There are pieces for the left, right and
        // top, none for the floor.
        UIElement Piece(string name, Color color) => Panel(canvas, name, new PanelStyle(color, color), new Vector2(10, 10), Anchor.BottomLeft).Element;
        view.LeftShade = Piece("Left Shade", Theme.Ink.WithAlpha(0.14f));
        view.RightShade = Piece("Right Shade", Theme.Ink.WithAlpha(0.14f));
        view.TopShade = Piece("Top Shade", Theme.Ink.WithAlpha(0.14f));
        view.LeftLine = Piece("Left Wall", Theme.Cream.WithAlpha(0.4f));
        view.RightLine = Piece("Right Wall", Theme.Cream.WithAlpha(0.4f));
        view.TopLine = Piece("Ceiling", Theme.Cream.WithAlpha(0.4f));
    }

    /// <summary>
    /// Like the hit marker, the component lives on the canvas while the follower it refers to
    /// starts inactive.
    /// </summary>
    private static void BuildLowWarning(Transform canvas, GameObject canvasObject, RoomManager manager, WorldBounds bounds)
    {
        var warning = canvasObject.AddComponent<LowAndSlowWarning>();
        warning.Manager = manager;
        warning.Bounds = bounds;
        var follower = Node(canvas, "Low Warning", new Vector2(640, 56), Anchor.BottomLeft);
        follower.GetComponent<UIElement>()!.Pivot = new Vector2(0.5f, 0.5f);
        var plate = FillPanel(follower.Transform, "Plate", new PanelStyle(Theme.Ink.WithAlpha(0.7f), Theme.Negative, 2f));
        plate.RaycastTarget = false;
        warning.WarningText = FillLabel(follower.Transform, "Warning", string.Empty, Theme.Body.Strong.WithColor(Theme.Negative));
        warning.Follower = follower.GetComponent<UIElement>();
        follower.SetActive(false);
    }

    private static void BuildHints(Transform canvas, RoomManager manager)
    {
        var holder = Fill(canvas, "First Flight");
        // Low in the left corner, above the keys line: over the hills and the ground more than the open sky.
        var card = Panel(holder.Transform, "First Flight Hints", Theme.Card, new Vector2(620, 300), Anchor.BottomLeft, new Vector2(Theme.Margin, 70));
        var group = card.GameObject.AddComponent<CanvasGroup>();
        // The card lies in the same corner as the joystick, so it must let touches through.
        group.BlocksRaycasts = false;
        var column = Column(card.Transform, "Hint Lines", new Vector2(620, 300), 4f, Anchor.Center, align: Anchor.Top, padding: Insets.Symmetric(18, 12));
        Label(column.Transform, "Hints Title", "FIRST FLIGHT", Theme.Heading.WithSize(28f).WithColor(Theme.Gold), new Vector2(584, 40), alignment: TextAlignment.MiddleLeft);
        var lines = new Dictionary<FlightLesson, (CanvasGroup, Text, Text)>();
        foreach (var lesson in Enum.GetValues<FlightLesson>())
        {
            var row = Row(column.Transform, lesson + " Hint", new Vector2(584, 54), Theme.SmallGap, align: Anchor.Left);
            var rowGroup = row.GameObject.AddComponent<CanvasGroup>();
            var keys = Panel(row.Transform, "Keys", new PanelStyle(Theme.Ink.WithAlpha(0.7f), Theme.CardLine, 2f), new Vector2(170, 46));
            var keysText = FillLabel(keys.Transform, "Keys Text", string.Empty, Theme.Caption.Strong.WithColor(Theme.Gold));
            // The box is fixed at 170, so longer key names shrink to fit; the sentence beside it
            // wraps instead.
            keysText.ShrinkToFit = true;
            var text = Label(row.Transform, "Text", string.Empty, Theme.Small, new Vector2(404, 54), alignment: TextAlignment.MiddleLeft);
            text.WordWrap = true;
            lines[lesson] = (rowGroup, keysText, text);
        }

        var hints = holder.AddComponent<FirstFlightHints>();
        hints.Manager = manager;
        hints.Card = group;
        hints.Lines = lines;
    }

    private static void BuildKillFeed(Transform canvas, MatchEventFeed feed, RoomManager manager)
    {
        const float rowHeight = 46f;
        // The column hangs 132 + 20 = 152 below the top, clear of the header. Its object name is
        // what GameplayHud searches for, so the two must change together.
        var column = Column(canvas, "Kill Feed", new Vector2(KillFeedView.MaxWidth, FeedRows * (rowHeight + 6)), 6f, Anchor.TopRight, new Vector2(-24, -(GameplayHud.HeaderHeight + 20)), Anchor.TopRight);
        var view = column.GameObject.AddComponent<KillFeedView>();
        view.Feed = feed;
        view.Manager = manager;
        var rows = new List<(CanvasGroup, Text)>();
        // The lines are made once and start inactive; the view gets them as a list of group and
        // text pairs.
        for (var i = 0; i < FeedRows; i++)
        {
            var row = Panel(column.Transform, "Feed Line", new PanelStyle(Theme.Ink.WithAlpha(0.6f), Theme.CardLine), new Vector2(KillFeedView.MaxWidth, rowHeight), Anchor.Right);
            var group = row.GameObject.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            var text = FillLabel(row.Transform, "Text", string.Empty, Theme.Caption.Strong, TextAlignment.MiddleCenter, Insets.Symmetric(KillFeedView.TextPadding, 0));
            rows.Add((group, text));
            row.GameObject.SetActive(false);
        }

        view.Rows = rows;
    }
}
