using System.Numerics;
using Engine;
using Engine.UI;
using Game.Signin.Wallet;
using UI;
using Utils;
using static Game.Scenes.MenuWidgets;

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
        var wallet = app.Services.TryGet<IWalletConnection>(out var installed) ? installed : WalletConnectClient.For(app);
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
        var panel = Fill(overlay.Transform, "Phone Wallet Panel");
        var shade = panel.AddComponent<Panel>();
        shade.Color = Ink.WithAlpha(0.7f);
        var card = Panel(panel.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(640, 860), Vector2.Zero, Ink, 3f);
        card.Element.Pivot = new Vector2(0.5f, 0.5f);
        Label(card.Transform, "Title", "SCAN WITH YOUR WALLET", 44f, true, Cream, new Vector2(0.5f, 1f), new Vector2(600, 70), new Vector2(0, -60));
        Label(card.Transform, "Hint", "Open a WalletConnect wallet on your phone and scan this code", 22f, false, Cream.WithAlpha(0.85f),
            new Vector2(0.5f, 1f), new Vector2(600, 40), new Vector2(0, -112));
        var white = Panel(card.Transform, "Code Back", new Vector2(0.5f, 0.5f), new Vector2(440, 440), new Vector2(0, 30), Color.White);
        white.Element.Pivot = new Vector2(0.5f, 0.5f);
        var code = Fill(white.Transform, "Code").AddComponent<Image>();
        code.PreserveAspect = true;
        code.RaycastTarget = false;
        code.Element.Stretch(12, 12, 12, 12);
        var link = Label(card.Transform, "Link", string.Empty, 20f, false, Cream.WithAlpha(0.8f), new Vector2(0.5f, 0f), new Vector2(600, 36), new Vector2(0, 190));
        var copy = Button(card.Transform, "Copy", "COPY LINK", new Vector2(0.5f, 0f), new Vector2(280, 90), new Vector2(-150, 80), Teal, Ink, 34f);
        var close = Button(card.Transform, "Close", "CLOSE", new Vector2(0.5f, 0f), new Vector2(260, 90), new Vector2(150, 80), Slate, Cream, 34f);
        panel.SetActive(false);

        var qr = overlay.AddComponent<WalletQrPanel>();
        qr.Panel = panel;
        qr.Code = code;
        qr.Link = link;
        qr.CopyButton = copy;
        qr.CloseButton = close;
        qr.CopyCaption = copy.GetComponentInChildren<Text>(includeInactive: true);
        connection.Panel = panel;
        _ = wallet;
        return new Parts { Connection = connection, Authentication = authentication, QrPanel = qr };
    }

    /// <summary>
    /// The menu's connect control, self-contained: the connect button (its caption follows the sign-in
    /// state), the disconnect button with the shortened address, the wallet choice under it, and the hidden
    /// demo sign-in on <paramref name="demoTarget"/> when given. It finds the sign-in manager by itself.
    /// </summary>
    public static MenuConnectButton BuildConnectWidget(Transform parent, Vector2 anchor, Vector2 position, GameObject? demoTarget = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, "Wallet Connect", anchor, new Vector2(460, 176), position);
        var signedOut = Fill(root.Transform, "Signed Out");
        var connect = Button(signedOut.Transform, "Connect", "Connect", new Vector2(0.5f, 1f), new Vector2(460, 100), Vector2.Zero, Gold, Ink, 44f);
        var choice = Button(signedOut.Transform, "Wallet Choice", "WALLET: THIS COMPUTER", new Vector2(0.5f, 0f), new Vector2(460, 56), Vector2.Zero, Card, Cream, 22f);
        var chooser = choice.GameObject.AddComponent<WalletChoiceButton>();
        chooser.Button = choice;
        chooser.Caption = choice.GetComponentInChildren<Text>(includeInactive: true);

        var connected = Node(root.Transform, "Connected", new Vector2(0.5f, 1f), new Vector2(460, 100), Vector2.Zero);
        var plate = Panel(connected.Transform, "Address Plate", new Vector2(0f, 0.5f), new Vector2(220, 80), Vector2.Zero, Card, 3f);
        var walletText = Label(plate.Transform, "Address", string.Empty, 32f, true, Gold, new Vector2(0.5f, 0.5f), new Vector2(210, 70), Vector2.Zero);
        var disconnect = Button(connected.Transform, "Disconnect", "DISCONNECT", new Vector2(1f, 0.5f), new Vector2(230, 80), Vector2.Zero, Slate, Cream, 28f);
        connected.SetActive(false);

        var handler = root.AddComponent<MenuConnectButton>();
        handler.Button = connect;
        handler.Text = connect.GetComponentInChildren<Text>(includeInactive: true);
        handler.ConnectButtonObject = signedOut;
        handler.DisconnectButtonObject = connected;
        handler.WalletText = walletText;
        disconnect.OnClick.AddListener(handler.OnButtonClick);

        root.AddComponent<ConnectButtonBinder>().Button = handler;

        if (demoTarget is not null)
        {
            // An invisible button over the target (the menu's title) takes the quick clicks.
            var tapArea = demoTarget.GetComponent<Button>() ?? demoTarget.AddComponent<Button>();
            tapArea.HighlightedColor = Color.White;
            tapArea.PressedColor = Color.White;
            demoTarget.AddComponent<DemoAccountSelector>().Button = tapArea;
        }

        return handler;
    }
}
