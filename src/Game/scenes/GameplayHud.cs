/*
 * Assembles the heads-up display of a match in one pass: Build makes the canvas, header, input
 * controls, respawn panel, match-feel views, start countdown, end screens and pause menu, and
 * hands the views the objects they drive. The private helpers return the pieces that later steps
 * need, so the order in Build matters: the fire button goes on to MatchFeelBuilder, and the kill
 * feed is looked up by name once that builder has made it. The views share the RoomManager from
 * parts and, where the camera has one, its EnemyAvatarBoundary. Nothing here runs per frame; the
 * added components carry the behaviour.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Appearance;
using Game.Match;
using Game.MatchUi;
using Game.MatchUi.Feel;
using Game.Ui;
using Gameplay;
using Ranked;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// The screens of the gameplay scene over a 1920 x 1080 virtual canvas: the header (scoreboard, live
/// stats, time left), the input panel (joystick, fire button), the respawn and start countdowns and
/// the end screens (<see cref="EndScreens"/>).
/// </summary>
public static class GameplayHud
{
    /// <summary>
    /// Height in canvas units, shared by several places that must agree: the header panel, the row
    /// templates (116 after taking off 16), the camera's top inset and the kill feed's offset from
    /// the top.
    /// </summary>
    public const float HeaderHeight = 132f;
    /// <summary>
    /// One scoreboard slot: a row is 8 narrower, 130, and the container puts a gap of 8 between
    /// rows. Ten rows take 10 x 130 + 9 x 8 = 1372, which fits the container's 1380.
    /// </summary>
    public const float RowWidth = 138f;

    /// <summary>
    /// Runs once the match objects in parts exist. The bird template must carry a PlayerMove, since
    /// its world bounds are read without a fallback; CameraMovement and EnemyAvatarBoundary on the
    /// camera are optional, and their wiring is skipped when absent.
    /// </summary>
    public static void Build(App app, MatchScene.Parts parts, GameplayArt art)
    {
        var manager = parts.Manager;
        var canvasObject = new GameObject("Canvas");
        // Order 10 puts the display over the arena edges canvas, which uses 5, and under the
        // loader's cover at 1000.
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var canvas = canvasObject.Transform;
        canvasObject.AddComponent<UIElement>().Stretch();

        // Header.
        var header = Panel(canvas, "Header", Theme.Header, new Vector2(1920, HeaderHeight), Anchor.Top);
        header.OutlineThickness = 0f;
        var rows = Row(header.Transform, "Rows", new Vector2(RowWidth * 10, HeaderHeight), 8f, Anchor.TopLeft, new Vector2(12, 0), Anchor.TopLeft);
        var scoreboard = header.GameObject.AddComponent<Scoreboard>();
        scoreboard.Container = rows.Transform;
        scoreboard.RelayCallBacksEnabled = true;
        scoreboard.Template = InGameRow(local: false);
        scoreboard.LocalPlayerTemplate = InGameRow(local: true);
        scoreboard.Manager = manager;

        var clock = Image(header.Transform, "Clock Icon", art.Sprite("Assets/Sprites/UI/Clock.png"), new Vector2(54, 54), Anchor.TopRight, new Vector2(-300, -12));
        clock.Color = Theme.Cream;
        var timeLeft = Label(header.Transform, "Time Left", "180", Theme.Value.WithSize(58f), new Vector2(170, 70), Anchor.TopRight, new Vector2(-120, -4), TextAlignment.MiddleLeft);
        var timeView = header.GameObject.AddComponent<GameTimeLeftView>();
        timeView.TimeLeftText = timeLeft;

        var stats = Row(header.Transform, "Players Stats", new Vector2(506, 46), 0f, Anchor.BottomRight, new Vector2(-8, 8), Anchor.Left, Insets.Symmetric(10, 0));
        stats.GameObject.AddComponent<Panel>().Color = Color.FromHex("#FFFFFF14");
        var statsView = stats.GameObject.AddComponent<PlayersStatsView>();
        statsView.Scoreboard = scoreboard;
        statsView.LocalPlayerStats = manager.LocalPlayerStats;
        statsView.PlaceText = StatPair(stats.Transform, "Place", valueWidth: 64f);
        statsView.ScoreText = StatPair(stats.Transform, "Score");
        statsView.KillsText = StatPair(stats.Transform, "Kills");
        statsView.DeathsText = StatPair(stats.Transform, "Deaths");

        // The camera frames the arena below the header.
        if (parts.Camera.GetComponent<CameraMovement>() is { } follow)
        {
            // The inset is a fraction of the 1080-unit canvas height, not a length: 132 / 1080 is
            // about 0.122 of the view.
            follow.TopInset = HeaderHeight / 1080f;
        }

        var boundary = parts.Camera.GetComponent<EnemyAvatarBoundary>();
        if (boundary is not null)
        {
            header.GameObject.AddComponent<HeaderBoundaryLink>().Boundary = boundary;
        }

        var (fireButton, input) = BuildInput(app, canvas, art);
        if (boundary is not null)
        {
            var footer = input.AddComponent<FooterBoundaryLink>();
            footer.Boundary = boundary;
            // The lookup goes by name, so it must match the label's name in BuildInput. If no such
            // child exists, Band is simply null.
            footer.Band = input.Transform.Find("Keys Hint")?.GameObject;
        }
        var (respawn, causeText, tipText) = BuildRespawn(canvas);
        var hud = canvasObject.AddComponent<MatchHudView>();
        hud.Manager = manager;
        hud.Header = header.GameObject;
        hud.Input = input;
        hud.PlayersStats = stats.GameObject;
        hud.RespawnView = respawn;
        // MatchFeelBuilder adds the kill feed as a child of this canvas, so the lookup below has
        // to come after this call. The returned feed is kept for the cause of death on the respawn
        // panel.
        var feed = MatchFeelBuilder.Build(app, canvasObject, manager, art, fireButton, scoreboard, parts.BirdTemplate.GetComponent<PlayerMove>()!.WorldBounds);
        // The link is made only when the camera has a boundary and a child named Kill Feed holds
        // the view; if the child is renamed, the link is dropped without an error.
        if (boundary is not null && canvas.Find("Kill Feed")?.GameObject.GetComponent<Game.MatchUi.Feel.KillFeedView>() is { } killFeed)
        {
            var feedLink = killFeed.GameObject.AddComponent<Game.MatchUi.Feel.KillFeedBoundaryLink>();
            feedLink.Boundary = boundary;
            feedLink.Feed = killFeed;
        }

        var cause = canvasObject.AddComponent<RespawnCauseView>();
        cause.Feed = feed;
        cause.CauseText = causeText;
        cause.TipText = tipText;
        BuildStart(canvas);
        var normalEnd = EndScreens.Build(app, canvas, manager, ranked: false);
        var rankedEnd = EndScreens.Build(app, canvas, manager, ranked: true);
        manager.GameEndedScreenNormal = normalEnd;
        manager.GameEndedScreenRanked = rankedEnd;
        EndScreens.AddNavigation(canvasObject, normalEnd, rankedEnd);
        // Has to follow EndScreens.AddNavigation: the pause menu takes the canvas's
        // FocusNavigator, and nothing in this method adds one itself.
        PauseMenuBuilder.Build(manager, canvasObject.GetComponent<FocusNavigator>()!);
        new GameObject("Ranked Config Loader").AddComponent<RankedConfigLoader>();
        ErrorBanner.Build(app);
    }

    private static (Image Fire, GameObject Input) BuildInput(App app, Transform canvas, GameplayArt art)
    {
        var input = Fill(canvas, "Input");

        // MatchFeelBuilder.Build asks for the same record with an identical factory, so a change
        // to the 256 size or the 0.08 ring must be made in both places.
        var disc = app.Services.Get(() => new JoystickArt(DiscSprite.Create(app, 256, 0f), DiscSprite.Create(app, 256, 0.08f)));
        var stickBackground = Image(input.Transform, "Joystick", disc.Disc, new Vector2(300, 300), Anchor.BottomLeft, new Vector2(60, 60));
        stickBackground.Color = Color.FromHex("#FFFFFF38");
        var ring = Image(stickBackground.Transform, "Ring", disc.Ring, new Vector2(300, 300));
        ring.Color = Color.FromHex("#FFFFFFA0");
        // Ring and knob ignore raycasts so that a touch on them reaches the background, the object
        // that carries MobileInputController.
        ring.RaycastTarget = false;
        var knob = Image(stickBackground.Transform, "Knob", disc.Disc, new Vector2(130, 130));
        knob.Color = Color.FromHex("#FFF6DFD0");
        knob.RaycastTarget = false;
        var stick = stickBackground.GameObject.AddComponent<MobileInputController>();
        stick.Background = stickBackground.Element;
        stick.Knob = knob.Element;

        var fire = Image(input.Transform, "Fire Button", art.GameplaySprite("ShootButton"), new Vector2(240, 240), Anchor.BottomRight, new Vector2(-70, 70));
        // Without the sprite the image is tinted a mostly opaque red (alpha D0, about 82%), so the
        // button can still be seen.
        if (fire.Sprite is null)
        {
            fire.Color = Color.FromHex("#E2433BD0");
        }

        fire.GameObject.AddComponent<FireButton>();
        var face = fire.GameObject.AddComponent<ShootButtonView>();
        face.Face = fire;
        face.NormalFace = art.GameplaySprite("ShootButton");
        face.SniperFace = art.GameplaySprite("SniperButton");
        var hint = Label(input.Transform, "Keys Hint", "Arrows / WASD steer  ·  Space fire", Theme.Caption.WithColor(Theme.Ink.WithAlpha(0.69f)), new Vector2(900, 40), Anchor.Bottom, new Vector2(0, 14));
        hint.GameObject.AddComponent<ControlsHintText>().Text = hint;
        hint.Element.SizeDelta = new Vector2(1400, 40);
        var visibility = input.AddComponent<TouchControlsVisibility>();
        // The joystick and the fire button each get a CanvasGroup of their own, so they can be
        // faded or blocked without touching the keys hint, which is passed separately.
        visibility.Groups = [stickBackground.GameObject.AddComponent<CanvasGroup>(), fire.GameObject.AddComponent<CanvasGroup>()];
        visibility.KeysHint = hint.GameObject;
        return (fire, input);
    }

    /// <summary>The respawn panel: the cause of death, the countdown and a line of advice.</summary>
    private static (RespawnView View, Text Cause, Text Tip) BuildRespawn(Transform canvas)
    {
        var panel = Panel(canvas, "Respawn View", new PanelStyle(Theme.Ink.WithAlpha(0.78f), Theme.CardLine, 2f), new Vector2(880, 360), Anchor.Center, new Vector2(0, 40));
        var cause = Label(panel.Transform, "Death Cause", string.Empty, Theme.Heading.WithSize(50f).WithColor(Theme.Gold), new Vector2(840, 70), Anchor.Top, new Vector2(0, -20));
        Label(panel.Transform, "Respawn Title", "Respawning in", Theme.Large.WithColor(Theme.Muted), new Vector2(840, 50), Anchor.Top, new Vector2(0, -92));
        var number = Label(panel.Transform, "Respawn Time", "2", Theme.Value.WithSize(120f), new Vector2(840, 130), Anchor.Top, new Vector2(0, -138));
        var tip = Label(panel.Transform, "Death Tip", string.Empty, Theme.Caption.WithColor(Theme.Cream), new Vector2(840, 40), Anchor.Bottom, new Vector2(0, 22));
        tip.GameObject.SetActive(false);
        var view = panel.GameObject.AddComponent<RespawnView>();
        view.RespawnTimeText = number;
        // Hidden once the view is attached and wired. The HUD view holds the RespawnView and can
        // reach the inactive panel through it.
        panel.GameObject.SetActive(false);
        return (view, cause, tip);
    }

    private static void BuildStart(Transform canvas)
    {
        var root = Fill(canvas, "Game Start View");
        var animator = Fill(root.Transform, "Countdown");
        Panel(animator.Transform, "Dim", new PanelStyle(Theme.Ink.WithAlpha(0.25f), Theme.CardLine), new Vector2(1920, 1080));
        Label(animator.Transform, "Get Ready", "Get ready!", Theme.Heading.WithSize(60f), new Vector2(900, 90), Anchor.Center, new Vector2(0, 230));
        var shadow = Label(animator.Transform, "Digit Shadow", "3", new TextStyle(220f, true, Theme.Ink.WithAlpha(0.63f)), new Vector2(900, 420), Anchor.Center, new Vector2(8, -10));
        var digit = Label(animator.Transform, "Digit", "3", Theme.Value.WithSize(220f), new Vector2(900, 420));
        var view = root.AddComponent<GameStartView>();
        view.Animator = animator;
        view.CountdownText = digit;
        // GameStartView is given just the front digit; TextEcho gets the pair, digit first and
        // shadow second, to tie the shadow to it.
        root.AddComponent<TextEcho>().Set(digit, shadow);
    }

    private static InGameScoreboardItemView InGameRow(bool local)
    {
        var row = GameObject.CreateTemplate(local ? "Local Row" : "Row");
        row.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(RowWidth - 8, HeaderHeight - 16));
        var panel = row.AddComponent<Panel>();
        panel.Color = local ? Color.FromHex("#FFD23F55") : Color.FromHex("#FFFFFF1C");
        panel.OutlineThickness = local ? Theme.OutlineThickness : 0f;
        panel.OutlineColor = Theme.Gold;
        panel.RaycastTarget = false;
        var view = row.AddComponent<InGameScoreboardItemView>();
        view.BirdRenderer = Bird(row.Transform, "Bird", new Vector2(66, 66), Anchor.Top, new Vector2(6, -4));
        view.PlaceText = Label(row.Transform, "Place", "1", Theme.Value.WithSize(34f), new Vector2(40, 44), Anchor.TopLeft, new Vector2(6, -4), TextAlignment.UpperLeft);
        view.WalletText = Label(row.Transform, "Label", "You", new TextStyle(Theme.SmallSize, local, Theme.Cream), new Vector2(RowWidth - 12, 28), Anchor.Bottom, new Vector2(0, 30));
        view.ScoreText = Label(row.Transform, "Score", "Score: 0", new TextStyle(Theme.SmallSize, true, Color.White), new Vector2(RowWidth - 12, 28), Anchor.Bottom, new Vector2(0, 4));

        // The bird's power-ups, a column of small icons down the row's right edge.
        view.PowerUpsView = PowerUpColumn(row.Transform, new Vector2(24, 72), 22f, Anchor.TopRight, new Vector2(-4, -4)).GameObject;
        return view;
    }

    /// <summary>A caption and its value, side by side, as one cell of the stats row.</summary>
    private static Text StatPair(Transform row, string name, float valueWidth = 50f)
    {
        var pair = Row(row, name + " Pair", new Vector2(124, 40), 6f, align: Anchor.Left);
        // The caption gets 11 units per letter: Deaths is 66 wide, and with the gap of 6 and a
        // value of 50 it takes 122 of the cell's 124. A longer caption needs a wider cell.
        Label(pair.Transform, name + " Caption", name, Theme.Small.WithSize(20f).WithColor(Color.FromHex("#FFF6DFB0")), new Vector2(name.Length * 11, 40), alignment: TextAlignment.MiddleLeft);
        return Label(pair.Transform, name, "0", Theme.Body.WithSize(30f).Strong, new Vector2(valueWidth, 40), alignment: TextAlignment.MiddleLeft);
    }
}
