using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Match;
using Game.Menu;
using Game.Menu.Settings;
using Game.Menu.Shell;
using Game.Menu.Title;
using Game.Signin;
using Game.Signin.Lobby;
using Game.Ui;
using Ranked;
using UI;
using UI.Pages.Lobby;
using Utils;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// The menu scene, built in code: the drifting sky of the title behind a stack of pages under a header strip (the
/// room service's state, the slot for the connect button, the sound buttons). The home page (title, the selected bird
/// drawn large, Start and the normal and ranked mode buttons) is the root; the room window where the lobby runs opens
/// over it.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public const string FreeGameHint = StartHint.FreeGameHint;

    /// <summary>The name of the header's slot for the wallet's connect button (filled by the sign-in scene).</summary>
    public const string ConnectSlotName = "Connect Slot";

    /// <summary>Height of the header strip and of its square buttons.</summary>
    public const float HeaderHeight = 104f;

    private const string UiKeys = "Assets/Sprites/UI/";

    /// <summary>The notice that says a server does not answer: in the header's left corner, clear of the titles.</summary>
    private static readonly Vector2 ServiceNoticeSize = new(470, 215);

    /// <summary>The widest a page button on the home page gets (narrower when more pages share the row).</summary>
    private const float PageButtonWidth = 280f;

    private const string PageButtonsName = "Page Buttons";

    /// <summary>What a page button locked for a guest says under its caption.</summary>
    public const string SignInReason = "Connect a wallet";

    /// <summary>The title of the page a player without birds (or a guest) gets for Birds and Quests.</summary>
    public const string NoBirdsTitle = "YOUR BIRDS";

    private static readonly Vector2 SeatSize = new(270, 310);

    /// <summary>What one build made, for launchers, tools and tests.</summary>
    public sealed class Parts
    {
        /// <summary>The menu's pages: the home page at the root, the others opened over it.</summary>
        public required PageStack Pages { get; init; }

        public required Page Home { get; init; }

        public required Page Room { get; init; }

        /// <summary>The strip along the top (room service state, connect slot, sound buttons).</summary>
        public required GameObject Header { get; init; }

        public required GameObject HomePage { get; init; }

        public required GameObject RoomWindow { get; init; }

        public required StartButton StartButton { get; init; }

        public required GameObject ButtonsContainer { get; init; }

        public required RoomPage RoomPage { get; init; }

        public required RoomPageView RoomPageView { get; init; }

        public required SettingsPage Settings { get; init; }

        public required LeaderboardTab Leaderboard { get; init; }

        public required MyBirdsPageContainer Birds { get; init; }

        public required UI.Pages.Quests.QuestsPanelContainer Quests { get; init; }

        public required InventoryPage Inventory { get; init; }

        public required NoSelectedBirdPanel NoBirds { get; init; }

        public required HistoryPage History { get; init; }

        public required FocusNavigator Navigator { get; init; }

        public required QuitPrompt Quit { get; init; }

        public required MainMenuUI Shell { get; init; }

        public required UpdateChecker Updates { get; init; }

        public required AppUpdateModal UpdatePrompt { get; init; }

        /// <summary>The error banner the presenter drives.</summary>
        public required MessageDisplay Banner { get; init; }

        /// <summary>The menu's pages by name (the home page and every page built so far).</summary>
        public required IReadOnlyDictionary<MenuPage, Page> MenuPages { get; init; }

        /// <summary>Opens a menu page over the home page (the home page itself closes the others).</summary>
        public void Open(MenuPage page)
        {
            if (page == MenuPage.Home || !MenuPages.TryGetValue(page, out var target))
            {
                Pages.BackToRoot();
                return;
            }

            Pages.BackToRoot();
            Pages.Push(target);
        }
    }

    /// <summary>
    /// Registers the road from the title to a match and back on a client: the room service of its settings, the
    /// title (whose start opens the menu), the menu, and the gameplay scene unless a fuller one is registered.
    /// Answers the first scene's name: the title, or the menu when <paramref name="firstPage"/> asks for a page
    /// (the menu then opens on it the first time it is built).
    /// </summary>
    public static string RegisterRoad(App app, Action<Parts>? configureMenu = null, Action<MatchScene.Parts>? configureMatch = null, MenuPage? firstPage = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Services.Get<RelayService>();
        // The title hands over to the menu through the transition scene; the content download runs in the title and
        // again in the first menu.
        LoaderScene.Register(app);
        TitleScene.Register(app, () => LevelLoader.LoadScene(Name));
        var opened = firstPage is null;
        var downloaded = false;
        Register(app, parts =>
        {
            if (!opened)
            {
                opened = true;
                parts.Open(firstPage!.Value);
            }

            // Once more in the first menu: what the title's download had not fetched when the title went.
            if (!downloaded)
            {
                downloaded = true;
                StartContentDownload(app);
            }

            configureMenu?.Invoke(parts);
        });
        if (!app.Scenes.IsRegistered(MatchScene.Name))
        {
            GameplayScene.Register(app, configure: parts =>
            {
                parts.Manager.Restart = new AutoStartRestart(app);
                configureMatch?.Invoke(parts);
            });
        }

        return firstPage is null ? TitleScene.Name : Name;
    }

    /// <summary>
    /// Downloads the remote content that is not here yet, with its progress ("Downloading x.xxMB/y.yyMB") on a banner
    /// of its own scene; nothing shows when everything is present.
    /// </summary>
    public static DownloadingHandler StartContentDownload(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var handler = new GameObject("Content Download").AddComponent<DownloadingHandler>();
        handler.MessageDisplay = ErrorBanner.BuildNotice(app);
        return handler;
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
        var layers = new TitleSceneLayers(world.Transform) { FlockTint = new Color(0.62f, 0.72f, 0.88f) };
        layers.BuildFallback(app);
        world.AddComponent<MenuBackdrop>().Layers = layers;
        world.AddComponent<MenuMusic>();

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        // The player's window and key settings, before anything reads them.
        DisplaySettings.Apply(app);
        KeyBindings.Apply(app);
        var volume = canvasObject.AddComponent<AppVolume>();

        var pagesObject = Fill(canvas, "Pages");
        var pages = pagesObject.AddComponent<PageStack>();
        var navigator = canvasObject.AddComponent<FocusNavigator>();
        navigator.Pages = pages;
        navigator.RingColor = Theme.FocusRing;
        navigator.RingThickness = Theme.FocusThickness;
        var home = Page(pagesObject.Transform, "Home Page");
        var room = Page(pagesObject.Transform, "Room Window");
        var questsPage = Page(pagesObject.Transform, "Quests Page");
        var birdsPage = Page(pagesObject.Transform, "Birds Page");
        var inventoryPage = Page(pagesObject.Transform, "Inventory Page");
        var leaderboardPage = Page(pagesObject.Transform, "Leaderboard Page");
        var historyPage = Page(pagesObject.Transform, "History Page");
        var settingsPage = Page(pagesObject.Transform, "Settings Page");
        var quitPage = Page(pagesObject.Transform, "Quit Page");
        var menuPages = new Dictionary<MenuPage, Page>
        {
            [MenuPage.Home] = home,
            [MenuPage.Quests] = questsPage,
            [MenuPage.Birds] = birdsPage,
            [MenuPage.Inventory] = inventoryPage,
            [MenuPage.Leaderboard] = leaderboardPage,
            [MenuPage.History] = historyPage,
            [MenuPage.Settings] = settingsPage,
        };
        var (startButton, container) = BuildHome(home.Transform);
        var noBirdsPage = Page(pagesObject.Transform, "No Birds Page");
        home.DefaultFocus = startButton.Button;
        var pageButtons = BuildPageButtons(home.Transform, pages, menuPages, noBirdsPage);
        var quit = BuildQuit(canvasObject, pages, home, quitPage, navigator, pageButtons);
        var (page, view) = BuildRoom(room, pages);
        var settings = SettingsPageBuilder.Build(settingsPage, pages, navigator, volume);
        var leaderboard = RecordPagesBuilder.BuildLeaderboard(app, leaderboardPage, pages);
        var birds = CollectionPagesBuilder.BuildBirds(app, birdsPage, pages);
        var quests = QuestsPageBuilder.Build(app, questsPage, pages);
        var inventory = CollectionPagesBuilder.BuildInventory(inventoryPage, pages);
        var noBirds = CollectionPagesBuilder.Explanation(app, MenuPageFrame.Build(noBirdsPage, NoBirdsTitle, pages), "Explanation", authenticated: false);
        noBirdsPage.Entered += () => noBirds.Render(app.Services.Get<IMatchmakingSession>().IsAuthenticated);
        var history = RecordPagesBuilder.BuildHistory(app, historyPage, pages);
        var header = BuildHeader(app, canvas, volume);
        // The room connection is kept from the moment the menu opens, on whichever page: on an object that is
        // always active, not on the home page, which a menu opened on another page has not shown yet.
        new GameObject("Room Connection").AddComponent<RelayConnectButton>().Button = startButton.Button;
        var banner = ErrorBanner.Build(app);
        var (updates, updatePrompt) = UpdatePromptBuilder.Build(canvasObject);
        navigator.SharedRoots = [header, updatePrompt.GameObject];
        pages.SetRoot(home);

        // The league table, so that league badges show in the menu and the lobby before any match.
        new GameObject("Ranked Config Loader").AddComponent<RankedConfigLoader>();
        var shell = canvasObject.AddComponent<MainMenuUI>();
        shell.HomePageButtons = [.. pageButtons.Where(p => p.Key is MenuPage.Inventory or MenuPage.History).Select(p => p.Value)];
        // The wallet sign-in lives in its own scene, loaded once; its connect control sits in the header's connect slot.
        CryptoLogicScene.EnsureLoaded(app);
        var connectSlot = header.Transform.Find("Header Buttons")?.Find(ConnectSlotName) ?? header.Transform;
        CryptoLogicScene.BuildConnectWidget(connectSlot, demoTarget: home.Transform.Find("Titles")?.Find("Title")?.GameObject);

        var manager = canvasObject.AddComponent<RoomConnectionManager>();
        manager.Pages = pages;
        manager.RoomPage = room;
        canvasObject.AddComponent<DisconnectHandler>().Pages = pages;

        return new Parts
        {
            Pages = pages,
            Home = home,
            Room = room,
            HomePage = home.GameObject,
            RoomWindow = room.GameObject,
            Header = header,
            StartButton = startButton,
            ButtonsContainer = container,
            RoomPage = page,
            RoomPageView = view,
            MenuPages = menuPages,
            Settings = settings,
            Leaderboard = leaderboard,
            Birds = birds,
            Quests = quests,
            Inventory = inventory,
            NoBirds = noBirds,
            History = history,
            Navigator = navigator,
            Quit = quit,
            Shell = shell,
            Banner = banner,
            Updates = updates,
            UpdatePrompt = updatePrompt,
        };
    }

    /// <summary>
    /// The strip along the top of every page: the room service's state on the left; on the right the sound buttons
    /// and, before them, the slot where the wallet's connect button goes.
    /// </summary>
    private static GameObject BuildHeader(App app, Transform canvas, AppVolume volume)
    {
        var header = Node(canvas, "Header", new Vector2(1920 - (2 * Theme.Margin), HeaderHeight), Anchor.Top, new Vector2(0, -18));
        BuildServiceNotice(header.Transform);

        var right = Row(header.Transform, "Header Buttons", new Vector2(900, HeaderHeight), Theme.Gap, Anchor.TopRight, align: Anchor.TopRight);
        var slot = Node(right.Transform, ConnectSlotName, new Vector2(0, HeaderHeight));
        slot.AddComponent<RowLayout>().FitContent = true;
        BuildSoundButtons(app, right.Transform, volume);
        return header;
    }

    /// <summary>
    /// The panel in the header's left half that says, in words, when a server does not answer and what still works;
    /// hidden while every server answers.
    /// </summary>
    private static void BuildServiceNotice(Transform header)
    {
        var holder = Node(header, "Service Notice", ServiceNoticeSize, Anchor.TopLeft);
        var probe = holder.AddComponent<GameServerProbe>();
        var view = holder.AddComponent<ServiceNoticeView>();
        view.Probe = probe;
        var panel = Panel(holder.Transform, "Notice", new PanelStyle(Theme.Ink.WithAlpha(0.94f), Theme.Negative, Theme.OutlineThickness), ServiceNoticeSize, Anchor.TopLeft);
        var width = ServiceNoticeSize.X - 36;
        view.Panel = panel.GameObject;
        view.Title = Label(panel.Transform, "Notice Title", string.Empty, Theme.Caption.Strong.WithColor(Theme.Gold), new Vector2(width, 36), Anchor.TopLeft, new Vector2(18, -10), TextAlignment.MiddleLeft);
        view.Title.ShrinkToFit = true;
        var detail = Label(panel.Transform, "Notice Detail", string.Empty, Theme.Small, new Vector2(width, ServiceNoticeSize.Y - 60), Anchor.TopLeft, new Vector2(18, -48), TextAlignment.UpperLeft);
        detail.WordWrap = true;
        view.Detail = detail;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// The row of page buttons along the foot of the home page (only the pages that exist), each as wide as the row
    /// leaves room for, at most <see cref="PageButtonWidth"/>.
    /// </summary>
    private static Dictionary<MenuPage, Button> BuildPageButtons(Transform home, PageStack pages, IReadOnlyDictionary<MenuPage, Page> menuPages, Page noBirds)
    {
        const float rowWidth = 1840f;
        var row = Row(home, PageButtonsName, new Vector2(rowWidth, 90), Theme.SmallGap, Anchor.Bottom, new Vector2(0, 28));

        // The pages, then Quit at the row's end.
        var count = menuPages.Keys.Count(k => k != MenuPage.Home) + 1;
        var width = Math.Min(PageButtonWidth, (rowWidth - ((count - 1) * Theme.SmallGap)) / Math.Max(count, 1));
        var buttons = new Dictionary<MenuPage, Button>();
        foreach (var (kind, target) in menuPages)
        {
            if (kind == MenuPage.Home)
            {
                continue;
            }

            var button = Button(row.Transform, kind + " Button", MenuPages.Name(kind).ToUpperInvariant(), Theme.Quiet with { CaptionSize = 32f }, new Vector2(width, 84));
            buttons[kind] = button;
            switch (kind)
            {
                case MenuPage.Birds:
                    var birds = button.GameObject.AddComponent<MyBirdsButton>();
                    birds.Pages = pages;
                    birds.MyBirdsPage = target;
                    birds.NoBirdsPanel = noBirds;
                    break;
                case MenuPage.Quests:
                    var quests = button.GameObject.AddComponent<QuestsButton>();
                    quests.Pages = pages;
                    quests.Toggle = target;
                    quests.NoBirdsPanel = noBirds;
                    break;
                default:
                    button.OnClick.AddListener(() => pages.Push(target));
                    break;
            }

            if (kind is MenuPage.Inventory or MenuPage.History)
            {
                // Locked for a guest: the button says why.
                var reason = Label(button.Transform, "Locked Reason", SignInReason, Theme.Small.WithSize(20f).WithColor(Theme.Gold), new Vector2(width - 12, 26), Anchor.Bottom, new Vector2(0, 6));
                var locked = button.GameObject.AddComponent<LockedReason>();
                locked.Button = button;
                locked.Reason = reason.GameObject;
            }
        }

        var quit = Button(row.Transform, "Quit Button", "QUIT", Theme.Quiet with { CaptionSize = 32f }, new Vector2(width, 84));
        buttons[MenuPage.Home] = quit;
        return buttons;
    }

    /// <summary>
    /// The quit page (a question, Quit and Back) and what opens it: the home page's Quit button (kept in the page
    /// buttons under the home page's key) and the back key on the home page.
    /// </summary>
    private static QuitPrompt BuildQuit(GameObject canvas, PageStack pages, Page home, Page quitPage, FocusNavigator navigator, Dictionary<MenuPage, Button> pageButtons)
    {
        var content = MenuPageFrame.Build(quitPage, "QUIT", pages);
        var column = Column(content, "Question", new Vector2(1000, 320), Theme.Gap, Anchor.Center, align: Anchor.Center);
        Label(column.Transform, "Text", QuitPrompt.QuestionText, Theme.Large.Strong, new Vector2(1000, 100));
        var quitGame = Button(column.Transform, "Quit Game", "QUIT GAME", Theme.Accent with { CaptionSize = 40f }, new Vector2(420, 96));
        quitPage.DefaultFocus = quitPage.BackButton;
        var prompt = canvas.AddComponent<QuitPrompt>();
        prompt.Pages = pages;
        prompt.Home = home;
        prompt.QuitPage = quitPage;
        prompt.QuitButton = quitGame;
        prompt.Navigator = navigator;
        var open = pageButtons[MenuPage.Home];
        pageButtons.Remove(MenuPage.Home);
        open.OnClick.AddListener(prompt.Open);
        return prompt;
    }

    private static (StartButton, GameObject) BuildHome(Transform home)
    {
        // The title keeps clear of the header's buttons above it; the body sits just under the tagline.
        var titles = Column(home, "Titles", new Vector2(1400, 220), 0f, Anchor.Top, new Vector2(0, -88));
        Label(titles.Transform, "Title", "DOVRA BIRDS", Theme.Display, new Vector2(1400, 150));
        Label(titles.Transform, "Tagline", "Aerial dog-fights between birds", Theme.Large.Shadowed, new Vector2(1200, 60));

        var body = Row(home, "Body", new Vector2(1920, 620), 148f, Anchor.Center, new Vector2(0, -80));

        // The selected bird, large, on a card.
        var stage = Panel(body.Transform, "Bird Card", Theme.Card, new Vector2(620, 620));
        var bird = Bird(stage.Transform, "Selected Bird", new Vector2(560, 560), Anchor.Center, new Vector2(0, 20), playWings: true, card: true);
        var name = Label(stage.Transform, "Bird Name", string.Empty, Theme.Small.Strong, new Vector2(600, 50), Anchor.Bottom, new Vector2(0, 30));
        var presenter = stage.GameObject.AddComponent<SelectedBirdPresenter>();
        presenter.BirdRenderer = bird;
        presenter.BirdName = name;

        // Start, and the mode buttons for players with birds.
        var column = Column(body.Transform, "Play", new Vector2(620, 620), Theme.Gap, align: Anchor.Center);
        var start = Button(column.Transform, "Start", "START", Theme.Primary with { CaptionSize = 72f }, new Vector2(520, 150));
        var startButton = start.GameObject.AddComponent<StartButton>();
        startButton.Button = start;
        // On a dark plate: the sky behind it may be a white cloud.
        var hintPlate = Panel(column.Transform, "Start Hint Plate", new PanelStyle(Theme.Ink.WithAlpha(0.72f), Theme.Ink.WithAlpha(0f), 0f), new Vector2(640, 48));
        hintPlate.RaycastTarget = false;
        var hint = Label(hintPlate.Transform, "Start Hint", FreeGameHint, Theme.Caption.WithSize(28f).Shadowed, new Vector2(620, 40));
        hint.ShrinkToFit = true;
        var startHint = hint.GameObject.AddComponent<StartHint>();
        startHint.Text = hint;

        // The modes appear in a slot of their own, so showing them does not move Start.
        var modesSlot = Node(column.Transform, "Modes Slot", new Vector2(560, 130));
        var container = Row(modesSlot.Transform, "Modes", new Vector2(560, 130), 30f).GameObject;
        var normal = Button(container.Transform, "Normal", "NORMAL", Theme.Secondary with { CaptionSize = 46f }, new Vector2(265, 120));
        normal.GameObject.AddComponent<StartGameButton>().Button = normal;
        var ranked = Button(container.Transform, "Ranked", "RANKED", Theme.Accent with { CaptionSize = 46f }, new Vector2(265, 120));
        var rankedHandler = ranked.GameObject.AddComponent<StartGameButton>();
        rankedHandler.Button = ranked;
        rankedHandler.IsRanked = true;
        container.SetActive(false);
        startButton.ButtonsContainer = container;
        startHint.Buttons = [startButton, normal.GameObject.GetComponent<StartGameButton>()!, rankedHandler];
        return (startButton, container);
    }

    private static (RoomPage, RoomPageView) BuildRoom(Page roomPage, PageStack pages)
    {
        var room = roomPage.Transform;
        FillPanel(room, "Shade", new PanelStyle(Theme.Ink.WithAlpha(0.55f), Theme.CardLine));
        var title = Label(room, "Title", "NORMAL", Theme.Display.WithSize(76f), new Vector2(1000, 120), Anchor.Top, new Vector2(0, -28));

        var waiting = Node(room, "Waiting", new Vector2(760, 70), Anchor.Top, new Vector2(0, -175));
        var waitingLabel = Label(waiting.Transform, "Label", "Waiting for players", Theme.Large.WithSize(44f), new Vector2(760, 70));
        var waitingTime = Label(waiting.Transform, "Time", string.Empty, Theme.Value.WithSize(44f), new Vector2(240, 70), Anchor.Right, alignment: TextAlignment.MiddleRight);
        var counter = Label(room, "Start Counter", string.Empty, Theme.Value.WithSize(54f).Shadowed, new Vector2(1000, 80), Anchor.Top, new Vector2(0, -170));

        var grid = Grid(room, "Seats", new Vector2(1700, 660), SeatSize, 5, Theme.Gap, Anchor.Center, new Vector2(0, -60), Anchor.Center);
        var seats = grid.GameObject.AddComponent<JoinedPlayersList>();
        seats.NormalTemplate = SeatTemplate(false);
        seats.RankedTemplate = (RankedJoinedPlayerView)SeatTemplate(true);

        var start = Button(room, "Start Now", "START", Theme.Primary, new Vector2(360, 110), Anchor.BottomRight, new Vector2(-60, 30));
        roomPage.DefaultFocus = start;
        var reason = room.GameObject.AddComponent<StartButtonReason>();
        reason.StartButton = start;
        // Beside START (left of it), clear of the seats above.
        reason.ReasonText = Label(room, "Start Reason", string.Empty, Theme.Caption.Shadowed, new Vector2(700, 40), Anchor.BottomRight, new Vector2(-450, 65), TextAlignment.MiddleRight);
        var back = Button(room, "Back", "BACK", Theme.Quiet with { CaptionSize = 48f }, new Vector2(300, 110), Anchor.BottomLeft, new Vector2(60, 30));
        back.OnClick.AddListener(() => pages.Back());
        roomPage.BackButton = back;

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
        seat.AddComponent<UIElement>().SizeDelta = SeatSize;
        var card = seat.AddComponent<Panel>();
        card.Color = Theme.CardFill;
        card.OutlineThickness = Theme.OutlineThickness;
        card.OutlineColor = Theme.CardLine;
        card.RaycastTarget = false;
        var empty = Label(seat.Transform, "Empty", "…", new TextStyle(90f, true, Theme.Cream.WithAlpha(0.35f)), new Vector2(260, 200), Anchor.Center, new Vector2(0, 15));
        var bird = Bird(seat.Transform, "Bird", new Vector2(230, 230), Anchor.Center, new Vector2(0, 30));
        var nameText = Label(seat.Transform, "Name", string.Empty, Theme.Caption.Strong, new Vector2(260, 40), Anchor.Bottom, new Vector2(0, 20));
        var powerUps = Node(seat.Transform, "Power-ups", new Vector2(260, 44), Anchor.Top, new Vector2(0, -28)).AddComponent<SeatPowerUps>();
        JoinedPlayerView view;
        if (ranked)
        {
            var rankedView = seat.AddComponent<RankedJoinedPlayerView>();
            rankedView.LeagueView = LeagueBadge(seat.Transform, new Vector2(96, 96), Anchor.TopLeft, new Vector2(6, -6));
            rankedView.LeagueText = Label(seat.Transform, "League", string.Empty, Theme.Caption.WithSize(24f).WithColor(Theme.Gold), new Vector2(260, 34), Anchor.Bottom, new Vector2(0, 54));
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

    private static void BuildSoundButtons(App app, Transform row, AppVolume volume)
    {
        MuteButton Mute(string name, string parameter, string on, string off)
        {
            var plate = Panel(row, name, Theme.Card, new Vector2(HeaderHeight, HeaderHeight));
            plate.RaycastTarget = true;
            var go = plate.GameObject;
            var icon = Fill(go.Transform, "Icon", Insets.All(14)).AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var button = go.AddComponent<Button>();
            button.TargetGraphic = plate;
            var mute = go.AddComponent<MuteButton>();
            mute.Button = button;
            mute.Image = icon;
            mute.Parameter = parameter;
            mute.AppVolume = volume;
            _ = LoadIcons(app, mute, UiKeys + on + ".png", UiKeys + off + ".png");
            return mute;
        }

        Mute("Music", AudioMixer.MusicVolume, "MusicOn", "MusicOff");
        Mute("Effects", AudioMixer.SfxVolume, "SoundOn", "SoundOff");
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
