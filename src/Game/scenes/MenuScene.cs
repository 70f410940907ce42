using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Gameplay;
using UI;
using UI.Pages.Lobby;
using static Game.Scenes.MenuWidgets;

namespace Game.Scenes;

/// <summary>
/// The menu scene, built in code: the drifting sky of the title behind a home page (title, the selected bird drawn
/// large, Start and the normal and ranked mode buttons, sound buttons, the room service in a corner) and the room
/// window where the lobby runs.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public const string FreeGameHint = "Free game with the default bird against bots";

    private const string UiKeys = "Assets/Sprites/UI/";

    /// <summary>What one build made, for launchers, tools and tests.</summary>
    public sealed class Parts
    {
        public required GameObject HomePage { get; init; }

        public required GameObject RoomWindow { get; init; }

        public required StartButton StartButton { get; init; }

        public required GameObject ButtonsContainer { get; init; }

        public required RoomPage RoomPage { get; init; }

        public required RoomPageView RoomPageView { get; init; }
    }

    /// <summary>
    /// Registers the road from the title to a match and back on a client: the room service of its settings, the
    /// title (whose start opens the menu), the menu, and the gameplay scene unless a fuller one is registered.
    /// Answers the first scene's name.
    /// </summary>
    public static string RegisterRoad(App app, Action<Parts>? configureMenu = null, Action<MatchScene.Parts>? configureMatch = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        Utils.RelayService.For(app);
        TitleScene.Register(app, () => app.Scenes.Load(Name));
        Register(app, configureMenu);
        if (!app.Scenes.IsRegistered(MatchScene.Name))
        {
            GameplayScene.Register(app, configure: parts =>
            {
                parts.Manager.Restart = new Utils.AutoStartRestart(app);
                configureMatch?.Invoke(parts);
            });
        }

        return TitleScene.Name;
    }

    /// <summary>Registers the menu scene; <paramref name="configure"/> runs after each build.</summary>
    public static void Register(App app, Action<Parts>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Scenes.Register(Name, _ =>
        {
            var parts = Build(app);
            configure?.Invoke(parts);
        });
    }

    public static Parts Build(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = TitleSceneLayers.HalfView.Y;
        cam.BackgroundColor = TitleSceneArt.SkyMiddle;
        var world = new GameObject("World");
        var layers = new TitleSceneLayers(world.Transform);
        layers.BuildFallback(app);
        world.AddComponent<MenuBackdrop>().Layers = layers;
        world.AddComponent<MenuMusic>();

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        var home = Fill(canvas, "Home Page");
        var room = Fill(canvas, "Room Window");
        var (startButton, container) = BuildHome(app, home.Transform);
        var (page, view) = BuildRoom(room.Transform, home);
        room.SetActive(false);

        BuildSoundButtons(app, canvas);
        var status = Label(canvas, "Room Service", string.Empty, 26f, false, Cream.WithAlpha(0.85f),
            new Vector2(0f, 1f), new Vector2(900, 40), new Vector2(28, -18), TextAlignment.UpperLeft, shadow: true);
        status.GameObject.AddComponent<RoomServiceStatus>().Label = status;

        // The wallet sign-in lives in its own scene, loaded once; its connect control sits under the sound buttons.
        CryptoLogicScene.EnsureLoaded(app);
        CryptoLogicScene.BuildConnectWidget(canvas, new Vector2(1f, 1f), new Vector2(-28, -156), demoTarget: home.Transform.Find("Title")?.GameObject);

        var manager = canvasObject.AddComponent<RoomConnectionManager>();
        manager.HomePage = home;
        manager.RoomWindow = room;
        var signOut = canvasObject.AddComponent<DisconnectHandler>();
        signOut.HomePage = home;
        signOut.Pages = [room];

        return new Parts
        {
            HomePage = home,
            RoomWindow = room,
            StartButton = startButton,
            ButtonsContainer = container,
            RoomPage = page,
            RoomPageView = view,
        };
    }

    private static (StartButton, GameObject) BuildHome(App app, Transform home)
    {
        Label(home, "Title", "DOVRA BIRDS", 128f, true, Cream, new Vector2(0.5f, 1f), new Vector2(1400, 150), new Vector2(0, -70), shadow: true)
            .Element.Pivot = new Vector2(0.5f, 1f);
        Label(home, "Tagline", "Aerial dog-fights between birds", 40f, false, Cream, new Vector2(0.5f, 1f), new Vector2(1200, 60), new Vector2(0, -215), shadow: true)
            .Element.Pivot = new Vector2(0.5f, 1f);

        // The selected bird, large, on a card.
        var stage = Panel(home, "Bird Card", new Vector2(0.32f, 0.44f), new Vector2(620, 620), Vector2.Zero, Card, 3f);
        stage.Element.Pivot = new Vector2(0.5f, 0.5f);
        var bird = BirdView(stage.Transform, "Selected Bird", new Vector2(560, 560), new Vector2(0, 20), playWings: true);
        var name = Label(stage.Transform, "Bird Name", string.Empty, 22f, true, Cream, new Vector2(0.5f, 0f), new Vector2(600, 50), new Vector2(0, 30));
        var presenter = stage.GameObject.AddComponent<SelectedBirdPresenter>();
        presenter.BirdRenderer = bird;
        presenter.BirdName = name;

        // Start, and the mode buttons for players with birds.
        var column = Node(home, "Play", new Vector2(0.72f, 0.44f), new Vector2(620, 620), Vector2.Zero);
        column.GetComponent<UIElement>()!.Pivot = new Vector2(0.5f, 0.5f);
        var start = Button(column.Transform, "Start", "START", new Vector2(0.5f, 0.5f), new Vector2(520, 150), new Vector2(0, 120), Orange, Ink, 72f);
        var startButton = start.GameObject.AddComponent<StartButton>();
        startButton.Button = start;
        start.GameObject.AddComponent<RelayConnectButton>().Button = start;
        Label(column.Transform, "Start Hint", FreeGameHint, 28f, false, Cream, new Vector2(0.5f, 0.5f), new Vector2(620, 40), new Vector2(0, 20), shadow: true);

        var container = Node(column.Transform, "Modes", new Vector2(0.5f, 0.5f), new Vector2(560, 130), new Vector2(0, -110));
        var normal = Button(container.Transform, "Normal", "NORMAL", new Vector2(0f, 0.5f), new Vector2(265, 120), Vector2.Zero, Teal, Ink, 46f);
        normal.GameObject.AddComponent<StartGameButton>().Button = normal;
        var ranked = Button(container.Transform, "Ranked", "RANKED", new Vector2(1f, 0.5f), new Vector2(265, 120), Vector2.Zero, Gold, Ink, 46f);
        var rankedHandler = ranked.GameObject.AddComponent<StartGameButton>();
        rankedHandler.Button = ranked;
        rankedHandler.IsRanked = true;
        container.SetActive(false);
        startButton.ButtonsContainer = container;
        _ = app;
        return (startButton, container);
    }

    private static (RoomPage, RoomPageView) BuildRoom(Transform room, GameObject home)
    {
        var shade = Fill(room, "Shade").AddComponent<Panel>();
        shade.Color = Ink.WithAlpha(0.55f);
        var title = Label(room, "Title", "NORMAL", 96f, true, Cream, new Vector2(0.5f, 1f), new Vector2(1000, 120), new Vector2(0, -40), shadow: true);
        title.Element.Pivot = new Vector2(0.5f, 1f);

        var waiting = Node(room, "Waiting", new Vector2(0.5f, 1f), new Vector2(760, 70), new Vector2(0, -175));
        waiting.GetComponent<UIElement>()!.Pivot = new Vector2(0.5f, 1f);
        var waitingLabel = Label(waiting.Transform, "Label", "Waiting for players", 44f, false, Cream, new Vector2(0.5f, 0.5f), new Vector2(760, 70), Vector2.Zero);
        var waitingTime = Label(waiting.Transform, "Time", string.Empty, 44f, true, Gold, new Vector2(1f, 0.5f), new Vector2(240, 70), Vector2.Zero, TextAlignment.MiddleRight);
        var counter = Label(room, "Start Counter", string.Empty, 54f, true, Gold, new Vector2(0.5f, 1f), new Vector2(1000, 80), new Vector2(0, -170), shadow: true);
        counter.Element.Pivot = new Vector2(0.5f, 1f);

        var seatsObject = Node(room, "Seats", new Vector2(0.5f, 0.5f), new Vector2(1700, 660), new Vector2(0, -60));
        var seats = seatsObject.AddComponent<JoinedPlayersList>();
        seatsObject.AddComponent<SeatGrid>();
        seats.NormalTemplate = SeatTemplate(false);
        seats.RankedTemplate = (RankedJoinedPlayerView)SeatTemplate(true);

        var start = Button(room, "Start Now", "START", new Vector2(1f, 0f), new Vector2(360, 110), new Vector2(-60, 30), Orange, Ink, 52f);
        var back = Button(room, "Back", "BACK", new Vector2(0f, 0f), new Vector2(300, 110), new Vector2(60, 30), Slate, Cream, 48f);
        back.OnClick.AddListener(() =>
        {
            room.GameObject.SetActive(false);
            home.SetActive(true);
        });

        var page = room.GameObject.AddComponent<RoomPage>();
        var view = room.GameObject.AddComponent<RoomPageView>();
        view.Title = title;
        view.WaitingForPlayersContainer = waiting;
        view.WaitingForPlayersLabel = waitingLabel;
        view.WaitingForPlayersTimeLeftText = waitingTime;
        view.GameStartCounterText = counter;
        view.StartButton = start;
        view.BackButton = back;
        view.JoinedPlayersList = seats;
        page.RoomPageView = view;
        return (page, view);
    }

    private static JoinedPlayerView SeatTemplate(bool ranked)
    {
        var seat = GameObject.CreateTemplate(ranked ? "Ranked Seat" : "Seat");
        seat.AddComponent<UIElement>().SizeDelta = new Vector2(SeatGrid.SeatSize.X, SeatGrid.SeatSize.Y);
        var card = seat.AddComponent<Panel>();
        card.Color = Card;
        card.OutlineThickness = 3f;
        card.OutlineColor = CardLine;
        card.RaycastTarget = false;
        var empty = Label(seat.Transform, "Empty", "…", 90f, true, Cream.WithAlpha(0.35f), new Vector2(0.5f, 0.55f), new Vector2(260, 200), Vector2.Zero);
        var bird = BirdView(seat.Transform, "Bird", new Vector2(230, 230), new Vector2(0, 30), playWings: false);
        var nameText = Label(seat.Transform, "Name", string.Empty, 26f, true, Cream, new Vector2(0.5f, 0f), new Vector2(260, 40), new Vector2(0, 20));
        var powerUps = Node(seat.Transform, "Power-ups", new Vector2(0.5f, 1f), new Vector2(260, 44), new Vector2(0, -28)).AddComponent<SeatPowerUps>();
        JoinedPlayerView view;
        if (ranked)
        {
            var rankedView = seat.AddComponent<RankedJoinedPlayerView>();
            rankedView.LeagueView = GameplayHud.LeagueBadgeImages(seat.Transform, new Vector2(0f, 1f), new Vector2(96, 96), new Vector2(6, -6));
            rankedView.LeagueText = Label(seat.Transform, "League", string.Empty, 24f, false, Gold, new Vector2(0.5f, 0f), new Vector2(260, 34), new Vector2(0, 54));
            view = rankedView;
        }
        else
        {
            view = seat.AddComponent<JoinedPlayerView>();
        }

        view.BirdRenderer = bird;
        view.NoPlayerImage = empty.GameObject;
        view.NameText = nameText;
        view.PowerUpsView = powerUps;
        return view;
    }

    /// <summary>A menu bird: eight stacked layers, back to front, each keeping the art's aspect.</summary>
    private static BirdRendererUI BirdView(Transform parent, string name, Vector2 size, Vector2 position, bool playWings)
    {
        var root = Node(parent, name, new Vector2(0.5f, 0.5f), size, position);
        var renderer = root.AddComponent<BirdRendererUI>();
        Image Layer(string layer)
        {
            var image = Fill(root.Transform, layer).AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.SetAlpha(0f);
            return image;
        }

        renderer.Background = Layer("Background");
        renderer.Body = Layer("Body");
        renderer.Cloak = Layer("Cloak");
        renderer.Beak = Layer("Beak");
        renderer.Eyes = Layer("Eyes");
        renderer.Accessory = Layer("Accessory");
        renderer.Headwear = Layer("Head");
        renderer.Wings = Layer("Wings");
        renderer.PlayAnimation = playWings;
        return renderer;
    }

    private static void BuildSoundButtons(App app, Transform canvas)
    {
        MuteButton Mute(string name, string parameter, string on, string off, float x)
        {
            var go = Node(canvas, name, new Vector2(1f, 1f), new Vector2(104, 104), new Vector2(x, -28));
            var plate = go.AddComponent<Panel>();
            plate.Color = Card;
            plate.OutlineThickness = 3f;
            plate.OutlineColor = CardLine;
            var icon = Fill(go.Transform, "Icon").AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.Element.Stretch(14, 14, 14, 14);
            var button = go.AddComponent<Button>();
            button.TargetGraphic = plate;
            var mute = go.AddComponent<MuteButton>();
            mute.Button = button;
            mute.Image = icon;
            mute.Parameter = parameter;
            _ = LoadIcons(app, mute, UiKeys + on + ".png", UiKeys + off + ".png");
            return mute;
        }

        Mute("Music", AudioMixer.MusicVolume, "MusicOn", "MusicOff", -156);
        Mute("Effects", AudioMixer.SfxVolume, "SoundOn", "SoundOff", -28);
    }

    private static async Task LoadIcons(App app, MuteButton mute, string on, string off)
    {
        var onSprite = app.Content.Exists(on) ? await app.Content.LoadAsync<Sprite>(on) : null;
        var offSprite = app.Content.Exists(off) ? await app.Content.LoadAsync<Sprite>(off) : null;
        if (mute.IsDestroyed)
        {
            return;
        }

        mute.DefaultSprite = onSprite;
        mute.MutedSprite = offSprite;
        if (mute.Image is not null)
        {
            mute.Image.Sprite = mute.IsMuted ? offSprite : onSprite;
        }
    }
}
