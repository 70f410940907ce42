using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Gameplay;
using UI;

namespace Game.Scenes;

/// <summary>
/// The screens of the gameplay scene over a 1920 x 1080 virtual canvas: the header (scoreboard, live
/// stats, time left), the input panel (joystick, fire button), the respawn and start countdowns and
/// the end screen.
/// </summary>
public static class GameplayHud
{
    public const float HeaderHeight = 132f;
    public const float RowWidth = 138f;

    public static void Build(App app, MatchScene.Parts parts, GameplayArt art)
    {
        var manager = parts.Manager;
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var canvas = canvasObject.Transform;
        canvasObject.AddComponent<UIElement>().Stretch();

        // Header.
        var header = Box(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(1920, HeaderHeight), Vector2.Zero, GameplayScene.HeaderColor);
        var rows = new GameObject("Rows", header.Transform);
        rows.AddComponent<UIElement>().Place(new Vector2(0f, 1f), new Vector2(RowWidth * 10, HeaderHeight), new Vector2(12, 0));
        rows.AddComponent<HorizontalRows>().Spacing = RowWidth;
        var scoreboard = header.GameObject.AddComponent<Scoreboard>();
        scoreboard.Container = rows.Transform;
        scoreboard.RelayCallBacksEnabled = true;
        scoreboard.Template = InGameRow(art, local: false);
        scoreboard.LocalPlayerTemplate = InGameRow(art, local: true);
        manager.Scoreboard = scoreboard;
        manager.HeaderUI = header.GameObject;

        var clock = Image(header.Transform, "Clock Icon", art.Sprite("Assets/Sprites/UI/Clock.png"), new Vector2(1f, 1f), new Vector2(54, 54), new Vector2(-300, -12));
        clock.Color = GameplayScene.Cream;
        var timeLeft = Label(header.Transform, "Time Left", "180", 58, true, GameplayScene.Gold, new Vector2(1f, 1f), new Vector2(170, 70), new Vector2(-120, -4), TextAlignment.MiddleLeft);
        var timeView = header.GameObject.AddComponent<GameTimeLeftView>();
        timeView.TimeLeftText = timeLeft;

        var stats = Box(header.Transform, "Players Stats", new Vector2(1f, 0f), new Vector2(506, 46), new Vector2(-8, 8), Color.FromHex("#FFFFFF14"));
        var statsView = stats.GameObject.AddComponent<PlayersStatsView>();
        statsView.Scoreboard = scoreboard;
        statsView.LocalPlayerStats = manager.LocalPlayerStats;
        statsView.PlaceText = StatPair(stats.Transform, "Place", 0);
        statsView.ScoreText = StatPair(stats.Transform, "Score", 1);
        statsView.KillsText = StatPair(stats.Transform, "Kills", 2);
        statsView.DeathsText = StatPair(stats.Transform, "Deaths", 3);
        manager.PlayersStatsView = stats.GameObject;

        var boundary = parts.Camera.GetComponent<EnemyAvatarBoundary>();
        if (boundary is not null)
        {
            header.GameObject.AddComponent<HeaderBoundaryLink>().Boundary = boundary;
        }

        BuildInput(app, canvas, manager, art);
        BuildRespawn(canvas, manager);
        BuildStart(canvas);
        manager.GameEndedScreenNormal = BuildEndScreen(app, canvas, manager, ranked: false);
        manager.GameEndedScreenRanked = BuildEndScreen(app, canvas, manager, ranked: true);
        new GameObject("Ranked Config Loader").AddComponent<Ranked.RankedConfigLoader>();
    }

    private static void BuildInput(App app, Transform canvas, RoomManager manager, GameplayArt art)
    {
        var input = new GameObject("Input", canvas);
        input.AddComponent<UIElement>().Stretch();
        manager.InputUI = input;

        var disc = app.Services.Get(() => new JoystickArt(DiscSprite.Create(app, 256, 0f), DiscSprite.Create(app, 256, 0.08f)));
        var stickBackground = Image(input.Transform, "Joystick", disc.Disc, new Vector2(0f, 0f), new Vector2(300, 300), new Vector2(60, 60));
        stickBackground.Color = Color.FromHex("#FFFFFF38");
        var ring = Image(stickBackground.Transform, "Ring", disc.Ring, new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        ring.Color = Color.FromHex("#FFFFFFA0");
        ring.RaycastTarget = false;
        var knob = Image(stickBackground.Transform, "Knob", disc.Disc, new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero);
        knob.Color = Color.FromHex("#FFF6DFD0");
        knob.RaycastTarget = false;
        var stick = stickBackground.GameObject.AddComponent<MobileInputController>();
        stick.Background = stickBackground.Element;
        stick.Knob = knob.Element;

        var fire = Image(input.Transform, "Fire Button", art.GameplaySprite("ShootButton"), new Vector2(1f, 0f), new Vector2(240, 240), new Vector2(-70, 70));
        if (fire.Sprite is null)
        {
            fire.Color = Color.FromHex("#E2433BD0");
        }

        var face = fire.GameObject.AddComponent<ShootButtonView>();
        face.Face = fire;
        face.NormalFace = art.GameplaySprite("ShootButton");
        face.SniperFace = art.GameplaySprite("SniperButton");
        Label(input.Transform, "Keys Hint", "Arrows / WASD steer  ·  Space fire", 26, false, Color.FromHex("#0B1E3DB0"), new Vector2(0.5f, 0f), new Vector2(900, 40), new Vector2(0, 14), TextAlignment.MiddleCenter);
    }

    private static void BuildRespawn(Transform canvas, RoomManager manager)
    {
        var panel = Box(canvas, "Respawn View", new Vector2(0.5f, 0.5f), new Vector2(460, 250), new Vector2(0, 40), Color.FromHex("#0B1E3DB8"));
        panel.RaycastTarget = false;
        Label(panel.Transform, "Respawn Title", "Respawning in", 44, true, GameplayScene.Cream, new Vector2(0.5f, 1f), new Vector2(460, 70), new Vector2(0, -14), TextAlignment.MiddleCenter);
        var number = Label(panel.Transform, "Respawn Time", "2", 130, true, GameplayScene.Gold, new Vector2(0.5f, 0f), new Vector2(460, 160), new Vector2(0, 8), TextAlignment.MiddleCenter);
        var view = panel.GameObject.AddComponent<RespawnView>();
        view.RespawnTimeText = number;
        panel.GameObject.SetActive(false);
        manager.RespawnView = view;
    }

    private static void BuildStart(Transform canvas)
    {
        var root = new GameObject("Game Start View", canvas);
        root.AddComponent<UIElement>().Stretch();
        var animator = new GameObject("Countdown", root.Transform);
        animator.AddComponent<UIElement>().Stretch();
        var dim = Box(animator.Transform, "Dim", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080), Vector2.Zero, Color.FromHex("#0B1E3D40"));
        dim.RaycastTarget = false;
        Label(animator.Transform, "Get Ready", "Get ready!", 60, true, GameplayScene.Cream, new Vector2(0.5f, 0.5f), new Vector2(900, 90), new Vector2(0, 230), TextAlignment.MiddleCenter);
        var shadow = Label(animator.Transform, "Digit Shadow", "3", 220, true, Color.FromHex("#0B1E3DA0"), new Vector2(0.5f, 0.5f), new Vector2(900, 420), new Vector2(8, -10), TextAlignment.MiddleCenter);
        var digit = Label(animator.Transform, "Digit", "3", 220, true, GameplayScene.Gold, new Vector2(0.5f, 0.5f), new Vector2(900, 420), Vector2.Zero, TextAlignment.MiddleCenter);
        var view = root.AddComponent<GameStartView>();
        view.Animator = animator;
        view.CountdownText = digit;
        root.AddComponent<TextEcho>().Set(digit, shadow);
    }

    private static GameEndedScreen BuildEndScreen(App app, Transform canvas, RoomManager manager, bool ranked)
    {
        var screen = Box(canvas, ranked ? "Game Ended Screen Ranked" : "Game Ended Screen", new Vector2(0.5f, 0.5f), new Vector2(1920, 1080), Vector2.Zero, Color.FromHex("#0B1E3DE0"));
        Label(screen.Transform, "Title", ranked ? "Ranked match over" : "Match over", 84, true, GameplayScene.Gold, new Vector2(0.5f, 1f), new Vector2(1200, 120), new Vector2(0, -40), TextAlignment.MiddleCenter);

        var cardWidth = ranked ? 560f : 720f;
        var card = Box(screen.Transform, "Player Card", new Vector2(0f, 0.5f), new Vector2(cardWidth, 720), new Vector2(ranked ? 60 : 140, -30), Color.FromHex("#FFFFFF18"));
        var birdView = card.GameObject.AddComponent<BirdSelectorBirdView>();
        birdView.BirdRenderer = UiBird(card.Transform, new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, -10));
        birdView.Names = [Label(card.Transform, "Bird Name", string.Empty, 34, true, GameplayScene.Cream, new Vector2(0.5f, 1f), new Vector2(cardWidth - 40, 44), new Vector2(0, -268), TextAlignment.MiddleCenter)];
        birdView.SatietyTimeLeftText = Label(card.Transform, "Satiety", string.Empty, 26, false, GameplayScene.Cream, new Vector2(0.5f, 1f), new Vector2(cardWidth - 40, 34), new Vector2(0, -308), TextAlignment.MiddleCenter);
        var powerUps = new GameObject("Power Ups", card.Transform);
        powerUps.AddComponent<UIElement>().Place(new Vector2(0.5f, 0f), new Vector2(cardWidth - 40, 44), new Vector2(0, 14));
        powerUps.AddComponent<HorizontalRows>().Spacing = 50f;
        var icons = powerUps.AddComponent<PowerUpItemsListView>();
        icons.Container = powerUps.Transform;
        icons.ViewTemplate = PowerUpIcon();
        birdView.PowerUpsListView = icons;
        GameEndedScreen end = ranked ? screen.GameObject.AddComponent<GameEndedScreenRanked>() : screen.GameObject.AddComponent<GameEndedScreen>();
        end.BirdView = birdView;
        end.PlaceText = StatLine(card.Transform, "Place", 0);
        end.ScoreText = StatLine(card.Transform, "Score", 1);
        end.KillsText = StatLine(card.Transform, "Kills", 2);
        end.DeathsText = StatLine(card.Transform, "Deaths", 3);
        end.HitsText = StatLine(card.Transform, "Hits", 4);
        end.TimeText = StatLine(card.Transform, "Time", 5);
        end.LocalPlayerStats = manager.LocalPlayerStats;

        var listWidth = ranked ? 660f : 900f;
        var list = Box(screen.Transform, "Final Scoreboard", ranked ? new Vector2(0.5f, 0.5f) : new Vector2(1f, 0.5f), new Vector2(listWidth, 720), ranked ? new Vector2(0, -30) : new Vector2(-140, -30), Color.FromHex("#FFFFFF18"));
        var container = new GameObject("Rows", list.Transform);
        container.AddComponent<UIElement>().Stretch(20, 20, 20, 20);
        container.AddComponent<VerticalRows>().Spacing = 68f;
        var board = list.GameObject.AddComponent<Scoreboard>();
        board.Container = container.Transform;
        board.Template = EndRow(local: false, ranked, listWidth - 40);
        board.LocalPlayerTemplate = EndRow(local: true, ranked, listWidth - 40);
        end.Scoreboard = board;

        if (end is GameEndedScreenRanked rankedScreen)
        {
            BuildRankedPanel(screen.Transform, rankedScreen);
        }

        // Play again leaves through the match controller so the menu starts a new search of the
        // same kind; Menu goes back to the home page.
        var again = Button(screen.Transform, "Play Again", "Play again", new Vector2(0.5f, 0f), new Vector2(-420, 50), GameplayScene.Gold);
        again.OnClick.AddListener(ranked ? manager.RestartRanked : manager.RestartNormal);
        var menu = Button(screen.Transform, "Menu", "Menu", new Vector2(0.5f, 0f), new Vector2(0, 50), GameplayScene.Cream);
        menu.OnClick.AddListener(manager.GoToMenu);
        var quit = Button(screen.Transform, "Quit", "Quit", new Vector2(0.5f, 0f), new Vector2(420, 50), GameplayScene.Cream);
        quit.OnClick.AddListener(app.Quit);
        screen.GameObject.SetActive(false);
        return end;
    }

    private static void BuildRankedPanel(Transform parent, GameEndedScreenRanked screen)
    {
        var panel = Box(parent, "Rating", new Vector2(1f, 0.5f), new Vector2(540, 720), new Vector2(-60, -30), Color.FromHex("#FFFFFF18"));
        Label(panel.Transform, "Rating Title", "Rating", 48, true, GameplayScene.Gold, new Vector2(0.5f, 1f), new Vector2(500, 70), new Vector2(0, -16), TextAlignment.MiddleCenter);
        var mmr = panel.GameObject.AddComponent<MmrDataView>();
        mmr.EntryCostText = RatingLine(panel.Transform, "Entry cost", 0);
        mmr.MatchPlacementText = RatingLine(panel.Transform, "Placement", 1);
        mmr.ScorePointsText = RatingLine(panel.Transform, "Score points", 2);
        screen.MmrDataView = mmr;

        var progressObject = new GameObject("League Progress", panel.Transform);
        progressObject.AddComponent<UIElement>().Place(new Vector2(0.5f, 0f), new Vector2(500, 400), new Vector2(0, 20));
        var progress = progressObject.AddComponent<LeagueProgressView>();
        var left = LeagueBadge(progressObject.Transform, "Left League", new Vector2(0f, 1f), new Vector2(10, -10));
        var right = LeagueBadge(progressObject.Transform, "Right League", new Vector2(1f, 1f), new Vector2(-10, -10));
        progress.LeftLeagueView = left;
        progress.RightLeagueView = right;
        progress.LeftLeagueNameText = left.NameText;
        var bar = Box(progressObject.Transform, "Progress Bar", new Vector2(0.5f, 0f), new Vector2(460, 28), new Vector2(0, 110), Color.FromHex("#FFFFFF30"));
        var fill = Box(bar.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(460, 28), Vector2.Zero, GameplayScene.Gold);
        fill.Element.Stretch();
        fill.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Element;
        slider.Interactable = false;
        progress.ProgressBarContainer = bar.GameObject;
        progress.ProgressSlider = slider;
        progress.MinRatingInLeagueText = Label(bar.Transform, "Min", "0", 26, false, GameplayScene.Cream, new Vector2(0f, 0f), new Vector2(120, 34), new Vector2(0, -40), TextAlignment.MiddleLeft);
        progress.MaxRatingInLeagueText = Label(bar.Transform, "Max", "0", 26, false, GameplayScene.Cream, new Vector2(1f, 0f), new Vector2(120, 34), new Vector2(0, -40), TextAlignment.MiddleRight);
        progress.PointsText = Label(progressObject.Transform, "Points", "0", 54, true, GameplayScene.Cream, new Vector2(0.5f, 0f), new Vector2(220, 70), new Vector2(-110, 8), TextAlignment.MiddleRight);
        progress.PointsDifferenceText = Label(progressObject.Transform, "Points Difference", "+0", 44, true, GameplayScene.Cream, new Vector2(0.5f, 0f), new Vector2(200, 70), new Vector2(110, 8), TextAlignment.MiddleLeft);
        screen.LeagueProgressViews = [progress];
    }

    private static Text RatingLine(Transform parent, string caption, int index)
    {
        var y = -110 - (index * 60);
        Label(parent, caption + " Caption", caption, 30, false, Color.FromHex("#FFF6DFC0"), new Vector2(0f, 1f), new Vector2(200, 50), new Vector2(24, y), TextAlignment.MiddleLeft);
        return Label(parent, caption, "0", 26, true, GameplayScene.Cream, new Vector2(1f, 1f), new Vector2(310, 50), new Vector2(-24, y), TextAlignment.MiddleRight);
    }

    private static LeagueGameplayView LeagueBadge(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var holder = new GameObject(name, parent);
        holder.AddComponent<UIElement>().Place(anchor, new Vector2(200, 230), position);
        var view = holder.AddComponent<LeagueGameplayView>();
        view.LeagueView = LeagueBadgeImages(holder.Transform, new Vector2(0.5f, 1f), new Vector2(170, 170), Vector2.Zero);
        view.NameText = Label(holder.Transform, "Name", string.Empty, 24, true, GameplayScene.Cream, new Vector2(0.5f, 0f), new Vector2(240, 50), Vector2.Zero, TextAlignment.MiddleCenter);
        return view;
    }

    public static LeagueView LeagueBadgeImages(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var holder = new GameObject("League", parent);
        holder.AddComponent<UIElement>().Place(anchor, size, position);
        var background = Box(holder.Transform, "Background", new Vector2(0.5f, 0.5f), size * 0.7f, Vector2.Zero, Color.FromHex("#0B1E3D80"));
        background.RaycastTarget = false;
        Image Layer(string name, Vector2 layerSize, Vector2 at)
        {
            var image = Image(holder.Transform, name, null, new Vector2(0.5f, 0.5f), layerSize, at);
            image.RaycastTarget = false;
            return image;
        }

        var view = holder.AddComponent<LeagueView>();
        view.LeagueImage = Layer("League Picture", size * 0.7f, Vector2.Zero);
        view.FrameImage = Layer("Frame", size, Vector2.Zero);
        view.SubLeagueNumberImage = Layer("Numeral", size * 0.32f, new Vector2(0, -size.Y * 0.36f));
        return view;
    }

    private static PowerUpItemView PowerUpIcon(float size = 44f)
    {
        var icon = GameObject.CreateTemplate("Power Up");
        icon.AddComponent<UIElement>().Place(new Vector2(0f, 0.5f), new Vector2(size, size), Vector2.Zero);
        var image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var view = icon.AddComponent<PowerUpItemView>();
        view.Image = image;
        return view;
    }

    private static InGameScoreboardItemView InGameRow(GameplayArt art, bool local)
    {
        var row = GameObject.CreateTemplate(local ? "Local Row" : "Row");
        var element = row.AddComponent<UIElement>();
        element.Place(new Vector2(0f, 1f), new Vector2(RowWidth - 8, HeaderHeight - 16), Vector2.Zero);
        var panel = row.AddComponent<Panel>();
        panel.Color = local ? Color.FromHex("#FFD23F55") : Color.FromHex("#FFFFFF1C");
        panel.OutlineThickness = local ? 3f : 0f;
        panel.OutlineColor = GameplayScene.Gold;
        panel.RaycastTarget = false;
        var view = row.AddComponent<InGameScoreboardItemView>();
        view.BirdRenderer = UiBird(row.Transform, new Vector2(0.5f, 1f), new Vector2(66, 66), new Vector2(6, -4));
        view.PlaceText = Label(row.Transform, "Place", "1", 34, true, GameplayScene.Gold, new Vector2(0f, 1f), new Vector2(40, 44), new Vector2(6, -4), TextAlignment.UpperLeft);
        view.WalletText = Label(row.Transform, "Label", "You", 22, local, GameplayScene.Cream, new Vector2(0.5f, 0f), new Vector2(RowWidth - 12, 28), new Vector2(0, 30), TextAlignment.MiddleCenter);
        view.ScoreText = Label(row.Transform, "Score", "Score: 0", 22, true, Color.White, new Vector2(0.5f, 0f), new Vector2(RowWidth - 12, 28), new Vector2(0, 4), TextAlignment.MiddleCenter);

        // The bird's power-ups, a column of small icons down the row's right edge.
        var powerUps = new GameObject("Power Ups", row.Transform);
        powerUps.AddComponent<UIElement>().Place(new Vector2(1f, 1f), new Vector2(24, 72), new Vector2(-4, -4));
        powerUps.AddComponent<VerticalRows>().Spacing = 24f;
        var icons = powerUps.AddComponent<PowerUpItemsListView>();
        icons.Container = powerUps.Transform;
        icons.ViewTemplate = PowerUpIcon(22f);
        view.PowerUpsView = powerUps;
        _ = art;
        return view;
    }

    private static GameEndedScoreboardItemView EndRow(bool local, bool ranked, float width)
    {
        var row = GameObject.CreateTemplate(local ? "Local End Row" : "End Row");
        var element = row.AddComponent<UIElement>();
        element.Place(new Vector2(0f, 1f), new Vector2(width, 60), Vector2.Zero);
        var panel = row.AddComponent<Panel>();
        panel.Color = local ? Color.FromHex("#FFD23F40") : Color.FromHex("#FFFFFF12");
        panel.RaycastTarget = false;
        var view = row.AddComponent<GameEndedScoreboardItemView>();
        view.ScoreColor = GameplayScene.Gold;
        view.BirdRenderer = UiBird(row.Transform, new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(210, 0));
        view.PlaceAndScoreText = Label(row.Transform, "Place And Score", "1. 0", 36, false, GameplayScene.Cream, new Vector2(0f, 0.5f), new Vector2(200, 56), new Vector2(16, 0), TextAlignment.MiddleLeft);
        view.WalletText = Label(row.Transform, "Label", "You", 34, local, GameplayScene.Cream, new Vector2(0f, 0.5f), new Vector2(360, 56), new Vector2(290, 0), TextAlignment.MiddleLeft);
        if (ranked)
        {
            view.IsRanked = true;
            view.LeagueView = LeagueBadgeImages(row.Transform, new Vector2(1f, 0.5f), new Vector2(58, 58), new Vector2(-10, 0));
            view.LeagueView.GameObject.SetActive(false);
        }

        return view;
    }

    public static BirdRendererUI UiBird(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var holder = new GameObject("Bird", parent);
        holder.AddComponent<UIElement>().Place(anchor, size, position);
        Image Layer(string name)
        {
            var layer = new GameObject(name, holder.Transform);
            layer.AddComponent<UIElement>().Stretch();
            var image = layer.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Color = Color.White.WithAlpha(0f);
            return image;
        }

        var bird = holder.AddComponent<BirdRendererUI>();
        bird.Body = Layer("Body");
        bird.Cloak = Layer("Cloak");
        bird.Beak = Layer("Beak");
        bird.Eyes = Layer("Eyes");
        bird.Accessory = Layer("Accessory");
        bird.Headwear = Layer("Head");
        bird.Wings = Layer("Wings");
        return bird;
    }

    private static Text StatPair(Transform parent, string name, int index)
    {
        var x = 10 + (index * 124);
        Label(parent, name + " Caption", name, 20, false, Color.FromHex("#FFF6DFB0"), new Vector2(0f, 0.5f), new Vector2(70, 40), new Vector2(x, 0), TextAlignment.MiddleLeft);
        return Label(parent, name, "0", 30, true, GameplayScene.Cream, new Vector2(0f, 0.5f), new Vector2(60, 40), new Vector2(x + (name.Length * 11) + 6, 0), TextAlignment.MiddleLeft);
    }

    private static Text StatLine(Transform parent, string name, int index)
    {
        var y = -350 - (index * 58);
        Label(parent, name + " Caption", name, 40, false, Color.FromHex("#FFF6DFC0"), new Vector2(0f, 1f), new Vector2(300, 56), new Vector2(80, y), TextAlignment.MiddleLeft);
        return Label(parent, name, "0", 44, true, GameplayScene.Gold, new Vector2(1f, 1f), new Vector2(300, 56), new Vector2(-80, y), TextAlignment.MiddleRight);
    }

    private static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Color color)
    {
        var panel = Box(parent, name, anchor, new Vector2(380, 96), position, color);
        panel.Element.Pivot = new Vector2(0.5f, 0f);
        panel.OutlineThickness = 3f;
        panel.OutlineColor = GameplayScene.Ink;
        var button = panel.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        button.NormalColor = color;
        var text = Label(panel.Transform, "Caption", caption, 42, true, GameplayScene.Ink, new Vector2(0.5f, 0.5f), new Vector2(380, 96), Vector2.Zero, TextAlignment.MiddleCenter);
        text.RaycastTarget = false;
        return button;
    }

    public static Panel Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UIElement>().Place(anchor, size, position);
        var panel = obj.AddComponent<Panel>();
        panel.Color = color;
        return panel;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UIElement>().Place(anchor, size, position);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, float size, bool bold, Color color, Vector2 anchor, Vector2 box, Vector2 position, TextAlignment alignment)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<UIElement>().Place(anchor, box, position);
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.WordWrap = false;
        return text;
    }
}
