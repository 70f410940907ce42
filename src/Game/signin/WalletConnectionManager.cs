using Engine;
using Game.Signin;
using Game.Signin.Wallet;
using Game.Util;

namespace Utils;

/// <summary>
/// Connects the wallet: sets the chain (Polygon, 137), waits for the relay and a pairing link, opens the chosen
/// wallet app with the link (that machine's part within 10 seconds of frame time; time with the game paused in the
/// background does not count), then waits for the person to approve in the wallet for as long as the link is valid.
/// A refusal, the link's expiry, a lost relay or Cancel end the attempt at once. Lives in "CryptoLogic"; a second
/// copy destroys itself.
/// </summary>
public sealed class WalletConnectionManager : Component
{
    public const int ChainId = 137;
    public const float ConnectLimitSeconds = 10f;

    private readonly List<FrameDeadline> _deadlines = [];
    private readonly List<TaskCompletionSource> _frameWaiters = [];
    private readonly CancellationTokenSource _destroyed = new();

    /// <summary>The panel hidden whenever a connection attempt begins (designer-set).</summary>
    public GameObject? Panel { get; set; }

    /// <summary>The running client's live instance.</summary>
    public static WalletConnectionManager? Instance => LiveInstance.Of<WalletConnectionManager>();

    /// <summary>Raised when a connection attempt opened a wallet (the QR panel shows itself for a phone wallet).</summary>
    public event Action<WalletEntry?>? WalletOpened;

    /// <summary>Raised when a connection attempt ends, with its outcome.</summary>
    public event Action<bool>? AttemptEnded;

    /// <summary>Words for the player about the wallet (a failure the wallet's own waits do not tell); the prompt banner shows them.</summary>
    public event Action<string>? Notice;

    private IWalletConnection? Wallet => App.Services.TryGet<IWalletConnection>(out var wallet) ? wallet : null;

    /// <summary>True when the wallet ends up connected, false when the attempt failed or ran out of time.</summary>
    public async Task<bool> ConnectToWallet()
    {
        var wallet = Wallet;
        if (wallet is not null && wallet.IsConnected)
        {
            return true;
        }

        App.Log.Info("Wallet connection started");
        try
        {
            await Connect(wallet ?? throw new InvalidOperationException("No wallet client."), wallet.SelectedWallet);
            App.Log.Info("Wallet connection completed");
            AttemptEnded?.Invoke(true);
            return true;
        }
        catch (WalletWaitEndedException e) when (e.End == WalletWaitEnd.Cancelled)
        {
            // The player's own choice, not a failure of the wallet.
            App.Log.Info("Wallet connection cancelled");
            AttemptEnded?.Invoke(false);
            return false;
        }
        catch (Exception e)
        {
            App.Log.Info("Wallet connection failed");
            App.Log.Error($"Wallet connection failed: {e.Message}");
            AttemptEnded?.Invoke(false);
            return false;
        }
    }

    public void ClosePanel() => Panel?.SetActive(false);

    /// <summary>Shows <paramref name="text"/> to the player on the wallet's banner.</summary>
    public void Tell(string text) => Notice?.Invoke(text);

    /// <summary>
    /// Makes sure a wallet session of <paramref name="signedInAccount"/> is live before a chain write: connects the
    /// wallet when it is not (the person approves in the wallet), and refuses a session of another account, whose
    /// transactions the signed-in player could not send. False, with words on the banner, when there is none.
    /// </summary>
    public async Task<bool> ConnectForWrite(string signedInAccount)
    {
        if (!await ConnectToWallet())
        {
            return false;
        }

        var account = Wallet?.Accounts.FirstOrDefault();
        if (!string.IsNullOrEmpty(signedInAccount) && !string.Equals(account, signedInAccount, StringComparison.OrdinalIgnoreCase))
        {
            App.Log.Warning($"The wallet connected {account}, not the signed-in {signedInAccount}.");
            Tell(WalletWaitTexts.OtherAccount);
            return false;
        }

        return true;
    }

    protected override void Awake()
    {
        if (App.Services.TryGet<IWalletConnection>(out var wallet))
        {
            wallet.ChainId = ChainId;
        }

        if (LiveInstance.Other(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        var delta = App.Time.FrameDeltaTime;
        foreach (var deadline in _deadlines.ToArray())
        {
            deadline.Elapsed += delta;
            if (deadline.Elapsed >= deadline.Limit)
            {
                _deadlines.Remove(deadline);
                deadline.Cancel();
            }
        }

        var waiters = _frameWaiters.ToArray();
        _frameWaiters.Clear();
        foreach (var waiter in waiters)
        {
            waiter.TrySetResult();
        }
    }

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        foreach (var deadline in _deadlines)
        {
            deadline.Cancel();
        }

        _deadlines.Clear();
        foreach (var waiter in _frameWaiters)
        {
            waiter.TrySetCanceled();
        }

        _frameWaiters.Clear();
    }

    private async Task Connect(IWalletConnection wallet, WalletEntry? entry)
    {
        ClosePanel();
        using (var deadline = new FrameDeadline(ConnectLimitSeconds))
        {
            // The machine's part: the relay reached and a link ready, then the wallet opened with it.
            _deadlines.Add(deadline);
            try
            {
                _ = wallet.PrepareAsync(deadline.Token);
                while (!wallet.IsTransportConnected || !wallet.IsReadyForUserPrompt && !wallet.IsConnected)
                {
                    await NextFrame(deadline.Token);
                }
            }
            catch (OperationCanceledException) when (!_destroyed.IsCancellationRequested)
            {
                Tell(WalletWaitTexts.RelayUnreachable);
                throw;
            }
            finally
            {
                _deadlines.Remove(deadline);
            }
        }

        if (wallet.IsConnected)
        {
            return;
        }

        wallet.OpenWallet(entry);
        WalletOpened?.Invoke(entry);

        // The person's part: as long as they need, until they approve or refuse, the link expires, the relay is lost
        // or they cancel; the wallet client says which, and the banner says it in words.
        var end = await wallet.WaitForApprovalAsync(_destroyed.Token);
        if (end != WalletWaitEnd.Approved)
        {
            throw new WalletWaitEndedException(WalletWait.Connection, end);
        }
    }

    private Task NextFrame(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        // Continuations go through the main thread's queue, never inline inside this component's Update.
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _frameWaiters.Add(waiter);
        return waiter.Task.WaitAsync(token);
    }
}
