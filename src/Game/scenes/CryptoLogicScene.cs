using System.Numerics;
using Engine;
using Engine.UI;
using Game.Signin;
using Game.Signin.Wallet;
using Game.Ui;
using UI;
using Utils;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// The "CryptoLogic" scene: the wallet connection and sign-in components with the wallet client, and the
/// phone-wallet panel (QR code of the pairing link) on a canvas of its own. Loaded additively by the menu
/// the first time it finds no sign-in component; everything in it survives later scene changes.
/// </summary>
public static class CryptoLogicScene
{
    public const string Name = "CryptoLogic";

    /// <summary>What one build made.</summary>
    public sealed class Parts
    {
        public required WalletConnectionManager Connection { get; init; }

        public required WalletAuthenticationManager Authentication { get; init; }

        public required WalletQrPanel QrPanel { get; init; }

        public required WalletPromptBanner PromptBanner { get; init; }
    }

    public static void Register(App app, Action<Parts>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.Scenes.IsRegistered(Name))
        {
            return;
        }

        app.Scenes.Register(Name, _ =>
        {
            var parts = Build(app);
            configure?.Invoke(parts);
        });
    }

    /// <summary>Loads the scene additively unless its sign-in component already exists; answers the live manager, if any.</summary>
    public static WalletAuthenticationManager? EnsureLoaded(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var existing = GameObject.FindObjectOfType<WalletAuthenticationManager>();
        if (existing is not null)
        {
            return existing;
        }

        Register(app);
        app.Scenes.Load(Name, Engine.Scenes.LoadMode.Additive);
        return null;
    }

    public static Parts Build(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var wallet = app.Services.Get<IWalletConnection>();
        if (wallet is WalletConnectClient client)
        {
            _ = client.StartAsync();
        }

        var root = new GameObject("Crypto Logic");
        var connection = root.AddComponent<WalletConnectionManager>();
        var authentication = root.AddComponent<WalletAuthenticationManager>();

        var overlay = new GameObject("Wallet Overlay", root.Transform);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var shade = FillPanel(overlay.Transform, "Phone Wallet Panel", Theme.Overlay);
        shade.RaycastTarget = true; // the open panel takes the clicks meant for the menu behind it
        var panel = shade.GameObject;
        var card = Panel(panel.Transform, "Card", Theme.Card with { Fill = Theme.Ink }, new Vector2(640, 860));
        Label(card.Transform, "Title", "SCAN WITH YOUR WALLET", Theme.Heading.Shadowed, new Vector2(600, 70), Anchor.Top, new Vector2(0, -60));
        Label(card.Transform, "Hint", "Open a WalletConnect wallet on your phone and scan this code", Theme.Small.WithColor(Theme.Muted),
            new Vector2(600, 40), Anchor.Top, new Vector2(0, -112));
        var white = Panel(card.Transform, "Code Back", new PanelStyle(Color.White, Theme.CardLine, 0f), new Vector2(440, 440), Anchor.Center, new Vector2(0, 30));
        var code = Fill(white.Transform, "Code", new Insets(12, 12, 12, 12)).AddComponent<Image>();
        code.PreserveAspect = true;
        code.RaycastTarget = false;
        var link = Label(card.Transform, "Link", string.Empty, Theme.Small.WithColor(Theme.Muted), new Vector2(600, 36), Anchor.Bottom, new Vector2(0, 190));
        var copy = Button(card.Transform, "Copy", "COPY LINK", Theme.Secondary with { CaptionSize = 34f }, new Vector2(280, 90), Anchor.Bottom, new Vector2(-150, 80));
        var close = Button(card.Transform, "Close", "CLOSE", Theme.Quiet with { CaptionSize = 34f }, new Vector2(260, 90), Anchor.Bottom, new Vector2(150, 80));
        panel.SetActive(false);

        var qr = overlay.AddComponent<WalletQrPanel>();
        qr.Panel = panel;
        qr.Code = code;
        qr.Link = link;
        qr.CopyButton = copy;
        qr.CloseButton = close;
        qr.CopyCaption = Caption(copy);
        connection.Panel = panel;

        // The wallet's banner, at the bottom edge below the phone panel's card, above everything.
        var bannerPanel = Panel(overlay.Transform, "Wallet Prompt", Theme.Card with { Fill = Theme.Ink }, new Vector2(1100, 96), Anchor.Bottom, new Vector2(0, 14));
        var message = Label(bannerPanel.Transform, "Message", string.Empty, Theme.Heading.WithSize(36f), new Vector2(800, 80), Anchor.Left, new Vector2(24, 0));
        var action = Button(bannerPanel.Transform, "Action", WalletPromptBanner.CancelText, Theme.Quiet with { CaptionSize = 30f }, new Vector2(220, 72), Anchor.Right, new Vector2(-14, 0));
        bannerPanel.GameObject.SetActive(false);
        var banner = overlay.AddComponent<WalletPromptBanner>();
        banner.Panel = bannerPanel.GameObject;
        banner.Message = message;
        banner.Button = action;
        banner.ButtonCaption = Caption(action);
        _ = wallet;
        return new Parts { Connection = connection, Authentication = authentication, QrPanel = qr, PromptBanner = banner };
    }

    /// <summary>
    /// The connect control's size: one header row (the menu's connect slot), two buttons side by side, narrow
    /// enough to stay clear of the page titles centred under the header line.
    /// </summary>
    public static readonly Vector2 ConnectWidgetSize = new(468, 76);

    private const float ConnectButtonWidth = 196f;

    /// <summary>
    /// The menu's connect control, self-contained, one row high: signed out, the wallet choice and the connect
    /// button (its caption follows the sign-in state); signed in, the shortened address and the disconnect button.
    /// The hidden demo sign-in goes on <paramref name="demoTarget"/> when given. It finds the sign-in manager by itself.
    /// </summary>
    public static MenuConnectButton BuildConnectWidget(Transform parent, Anchor anchor = Anchor.Center, Vector2 offset = default, GameObject? demoTarget = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var wide = new Vector2(ConnectWidgetSize.X - ConnectButtonWidth - Theme.SmallGap, ConnectWidgetSize.Y);
        var narrow = new Vector2(ConnectButtonWidth, ConnectWidgetSize.Y);
        var root = Node(parent, "Wallet Connect", ConnectWidgetSize, anchor, offset);
        var signedOut = Fill(root.Transform, "Signed Out");
        var choice = Button(signedOut.Transform, "Wallet Choice", "WALLET: THIS COMPUTER", Theme.Compact with { CaptionSize = 20f }, wide, Anchor.Left);
        var chooser = choice.GameObject.AddComponent<WalletChoiceButton>();
        chooser.Button = choice;
        chooser.Caption = Caption(choice);
        var connect = Button(signedOut.Transform, "Connect", "Connect", Theme.Accent with { CaptionSize = 40f }, narrow, Anchor.Right);

        var connected = Fill(root.Transform, "Connected");
        var plate = Panel(connected.Transform, "Address Plate", Theme.Card, wide, Anchor.Left);
        var walletText = FillLabel(plate.Transform, "Address", string.Empty, Theme.Value);
        var disconnect = Button(connected.Transform, "Disconnect", "DISCONNECT", Theme.Compact with { CaptionSize = 24f }, narrow, Anchor.Right);
        connected.SetActive(false);

        var handler = root.AddComponent<MenuConnectButton>();
        handler.Button = connect;
        handler.Text = Caption(connect);
        handler.ConnectButtonObject = signedOut;
        handler.DisconnectButtonObject = connected;
        handler.WalletText = walletText;
        disconnect.OnClick.AddListener(handler.OnButtonClick);

        root.AddComponent<ConnectButtonBinder>().Button = handler;

        if (demoTarget is not null)
        {
            // An invisible button over the target (the menu's title) takes the quick clicks.
            var tapArea = demoTarget.GetComponent<Button>() ?? demoTarget.AddComponent<Button>();
            if (demoTarget.GetComponent<Graphic>() is { } face)
            {
                face.RaycastTarget = true; // a title label takes no clicks of its own
            }

            tapArea.HighlightedColor = Color.White;
            tapArea.PressedColor = Color.White;
            tapArea.Navigable = false; // hidden: keys and pads never land on it
            demoTarget.AddComponent<DemoAccountSelector>().Button = tapArea;
        }

        return handler;
    }
}
