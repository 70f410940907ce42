using Engine;
using Game.Signin;
using Game.Signin.Wallet;
using Game.Util;

namespace Utils;

/// <summary>
/// Connects the wallet: sets the chain (Polygon, 137), waits for the relay, opens the chosen wallet app
/// with the pairing link and waits for its approval, all within 10 seconds of frame time (time with the
/// game paused in the background does not count). Lives in "CryptoLogic"; a second copy destroys itself.
/// </summary>
public sealed class WalletConnectionManager : Component
{
    public const int ChainId = 137;
    public const float ConnectLimitSeconds = 10f;

    private readonly List<FrameDeadline> _deadlines = [];
    private readonly List<TaskCompletionSource> _frameWaiters = [];

    /// <summary>The panel hidden whenever a connection attempt begins (designer-set).</summary>
    public GameObject? Panel { get; set; }

    /// <summary>The running client's live instance.</summary>
    public static WalletConnectionManager? Instance => LiveInstance.Of<WalletConnectionManager>();

    /// <summary>Raised when a connection attempt opened a wallet (the QR panel shows itself for a phone wallet).</summary>
    public event Action<WalletEntry?>? WalletOpened;

    /// <summary>Raised when a connection attempt ends, with its outcome.</summary>
    public event Action<bool>? AttemptEnded;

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
        catch (Exception e)
        {
            App.Log.Info("Wallet connection failed");
            App.Log.Error($"Wallet connection failed: {e.Message}");
            AttemptEnded?.Invoke(false);
            return false;
        }
    }

    public void ClosePanel() => Panel?.SetActive(false);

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
        using var deadline = new FrameDeadline(ConnectLimitSeconds);
        _deadlines.Add(deadline);
        try
        {
            _ = wallet.PrepareAsync(deadline.Token);
            while (!wallet.IsTransportConnected || !wallet.IsReadyForUserPrompt && !wallet.IsConnected)
            {
                await NextFrame(deadline.Token);
            }

            if (!wallet.IsConnected)
            {
                wallet.OpenWallet(entry);
                WalletOpened?.Invoke(entry);
            }

            while (!wallet.IsConnected)
            {
                await NextFrame(deadline.Token);
            }
        }
        finally
        {
            _deadlines.Remove(deadline);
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
