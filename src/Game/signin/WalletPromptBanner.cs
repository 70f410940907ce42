using Engine;
using Engine.UI;
using Game.Signin.Wallet;

namespace Game.Signin;

/// <summary>
/// The wallet's banner over every page: while the wallet waits for its person it says what to do there ("Approve
/// the connection in your wallet", "Sign the sign-in message in your wallet", "Confirm the transaction in your wallet")
/// with a Cancel button; when such a wait ends without an answer (refused, expired, relay lost) or the connection
/// fails, it says so for a few seconds with a Close button.
/// </summary>
public sealed class WalletPromptBanner : Component
{
    public const string CancelText = "CANCEL";
    public const string CloseText = "CLOSE";
    public const float MessageSeconds = 8f;

    private IWalletConnection? _wallet;
    private Utils.WalletConnectionManager? _manager;
    private string? _message;
    private float _messageLeft;

    public GameObject? Panel { get; set; }

    public Text? Message { get; set; }

    public Button? Button { get; set; }

    public Text? ButtonCaption { get; set; }

    /// <summary>What the banner says now, or null while it is hidden.</summary>
    public string? Shown => Panel is { ActiveSelf: true } ? Message?.Content : null;

    /// <summary>Shows <paramref name="text"/> for a few seconds (until a new wait, or Close).</summary>
    public void Say(string text)
    {
        _message = text;
        _messageLeft = MessageSeconds;
        Refresh();
    }

    protected override void Start()
    {
        _wallet = App.Services.TryGet<IWalletConnection>(out var wallet) ? wallet : null;
        _manager = GetComponentInParent<Utils.WalletConnectionManager>() ?? GameObject.FindObjectOfType<Utils.WalletConnectionManager>();
        if (_wallet is not null)
        {
            _wallet.WaitEnded += OnWaitEnded;
        }

        if (_manager is not null)
        {
            _manager.Notice += Say;
        }

        Button?.OnClick.AddListener(OnButton);
        Refresh();
    }

    protected override void Update()
    {
        if (_messageLeft > 0f)
        {
            _messageLeft -= App.Time.UnscaledDeltaTime;
            if (_messageLeft <= 0f)
            {
                _message = null;
            }
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.WaitEnded -= OnWaitEnded;
        }

        if (_manager is not null)
        {
            _manager.Notice -= Say;
        }
    }

    private void OnWaitEnded(WalletWait wait, WalletWaitEnd end)
    {
        if (WalletWaitTexts.Ended(wait, end) is { } text)
        {
            Say(text);
        }
    }

    private void OnButton()
    {
        if (_wallet is not null && _wallet.WaitingFor != WalletWait.None)
        {
            _wallet.CancelWait();
        }

        _message = null;
        _messageLeft = 0f;
        Refresh();
    }

    private void Refresh()
    {
        var waiting = _wallet is null ? null : WalletWaitTexts.Waiting(_wallet.WaitingFor);
        var text = waiting ?? _message;
        if (waiting is not null)
        {
            // A new wait replaces an old message.
            _message = null;
            _messageLeft = 0f;
        }

        Panel?.SetActive(text is not null);
        if (text is null)
        {
            return;
        }

        if (Message is not null && Message.Content != text)
        {
            Message.Content = text;
        }

        if (ButtonCaption is not null)
        {
            ButtonCaption.Content = waiting is not null ? CancelText : CloseText;
        }
    }
}
