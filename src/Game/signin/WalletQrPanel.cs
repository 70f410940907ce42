/*
 * Keeps a panel with the wallet's pairing link in step with wallet events. Start subscribes to the
 * wallet and the connection manager, and OnDestroy undoes those subscriptions and unloads the last
 * texture. Opening a phone wallet leads through Show to Redraw with the wallet's current link;
 * later links reach Redraw only while the panel is active. Redraw remembers the link in _shown,
 * which Copy puts on the clipboard.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Signin.Wallet;

namespace Game.Signin;

/// <summary>
/// The phone-wallet panel: the pairing link as a QR code to scan, the link itself with a copy button,
/// and a close button. It shows itself when a connection attempt opens a phone wallet, follows a new
/// link, and hides once the wallet connected or the attempt ended otherwise (refused, expired, relay lost,
/// cancelled).
/// </summary>
public sealed class WalletQrPanel : Component
{
    private IWalletConnection? _wallet;
    private Utils.WalletConnectionManager? _manager;
    private Texture2D? _texture;
    private string? _shown;

    public GameObject? Panel { get; set; }

    public Image? Code { get; set; }

    public Text? Link { get; set; }

    public Button? CopyButton { get; set; }

    public Button? CloseButton { get; set; }

    public Text? CopyCaption { get; set; }

    /// <summary>The link the code shows now (null before the first one).</summary>
    public string? ShownUri => _shown;

    public void Show()
    {
        Panel?.SetActive(true);
        // OnPairingUri ignores links that arrive while the panel is hidden, so the current one is
        // fetched here. With no wallet or no link yet, the previous content stays.
        Redraw(_wallet?.PairingUri);
    }

    public void Copy()
    {
        if (_shown is null)
        {
            return;
        }

        App.Services.Get<IClipboard>().Text = _shown;
        if (CopyCaption is not null)
        {
            CopyCaption.Content = "COPIED";
        }
    }

    protected override void Start()
    {
        _wallet = App.Services.TryGet<IWalletConnection>(out var wallet) ? wallet : null;
        _manager = GetComponentInParent<Utils.WalletConnectionManager>() ?? GameObject.FindObjectOfType<Utils.WalletConnectionManager>();
        if (_wallet is not null)
        {
            _wallet.PairingUriChanged += OnPairingUri;
            _wallet.SessionConnected += Hide;
            _wallet.WaitEnded += OnWaitEnded;
        }

        if (_manager is not null)
        {
            _manager.WalletOpened += OnWalletOpened;
        }

        CopyButton?.OnClick.AddListener(Copy);
        CloseButton?.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.PairingUriChanged -= OnPairingUri;
            _wallet.SessionConnected -= Hide;
            _wallet.WaitEnded -= OnWaitEnded;
        }

        if (_manager is not null)
        {
            _manager.WalletOpened -= OnWalletOpened;
        }

        if (_texture is not null)
        {
            App.TextureLoader.UnloadTexture(_texture);
        }
    }

    private void OnWalletOpened(WalletEntry? entry)
    {
        if (entry?.Kind == WalletEntryKind.PhoneQrCode)
        {
            Show();
        }
    }

    private void OnWaitEnded(WalletWait wait, WalletWaitEnd end)
    {
        // Waits of other kinds end through the same event and say nothing about pairing, so they
        // leave the panel as it is.
        if (wait == WalletWait.Connection)
        {
            Hide();
        }
    }

    private void OnPairingUri(string uri)
    {
        if (Panel is not null && Panel.ActiveSelf)
        {
            Redraw(uri);
        }
    }

    private void Hide() => Panel?.SetActive(false);

    private void Redraw(string? uri)
    {
        // An unchanged link returns early, which spares a new texture and keeps a "COPIED"
        // caption.
        if (uri is null || uri == _shown)
        {
            return;
        }

        _shown = uri;
        if (CopyCaption is not null)
        {
            CopyCaption.Content = "COPY LINK";
        }

        if (Link is not null)
        {
            // A 200-character link is displayed as its first 30 characters, an ellipsis and its
            // last 14; Copy still uses the full link.
            Link.Content = uri.Length > 48 ? uri[..30] + "…" + uri[^14..] : uri;
        }

        if (Code is null)
        {
            return;
        }

        // The old texture is unloaded only after the image has its new sprite, so the image is not
        // left pointing at an unloaded texture.
        var old = _texture;
        _texture = App.TextureLoader.LoadTexture("wallet-pairing-qr", PairingQrCode.Png(uri));
        Code.Sprite = _texture is null ? null : Sprite.Create(_texture);
        if (old is not null)
        {
            App.TextureLoader.UnloadTexture(old);
        }
    }
}
