using Game.Signin.Wallet;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;

namespace Game.Tests.Signin.Wallet;

/// <summary>A wallet client under the test's control: whether the relay is up, a link ready, the wallet approving, what it signs.</summary>
internal sealed class ScriptedWallet : IWalletConnection
{
    public EthECKey Key { get; init; } = EthECKey.GenerateKey();

    /// <summary>The account the wallet connects with (its key's address unless set).</summary>
    public string? Account { get; set; }

    /// <summary>What a transaction request does (none: it is refused as unsupported).</summary>
    public Func<TransactionInput, Task<string>>? Send { get; set; }

    public int ChainId { get; set; }

    public bool IsConnected { get; set; }

    public bool IsTransportConnected { get; set; } = true;

    public bool IsReadyForUserPrompt { get; set; } = true;

    public string? PairingUri { get; set; } = "wc:00@2?relay-protocol=irn&symKey=00";

    /// <summary>Opening the wallet connects it (after the number of frames the test lets pass).</summary>
    public bool ApproveOnOpen { get; set; } = true;

    /// <summary>What signing does: sign, refuse, hang.</summary>
    public Func<string, string, Task<string>>? Sign { get; set; }

    public List<string> Opened { get; } = [];

    public List<string> SignRequests { get; } = [];

    public int Closes { get; private set; }

    public int Prepares { get; private set; }

    public IReadOnlyList<string> Accounts => IsConnected ? [Account ?? Key.GetPublicAddress()] : [];

    public IReadOnlyList<WalletEntry> Wallets { get; } = [WalletEntry.Desktop, WalletEntry.Phone];

    public WalletEntry? SelectedWallet { get; set; } = WalletEntry.Desktop;

    public event Action? SessionConnected;

    public event Action? SessionDisconnected;

    public event Action<string>? PairingUriChanged;

    /// <summary>A signing request reaches the wallet's person (the relay took it) until it is answered.</summary>
    public bool SignReachesPerson { get; set; }

    public WalletWait WaitingFor { get; private set; }

    public List<(WalletWait Wait, WalletWaitEnd End)> Ended { get; } = [];

    public event Action<WalletWait, WalletWaitEnd>? WaitEnded;

    private TaskCompletionSource<WalletWaitEnd>? _approval;
    private TaskCompletionSource<string>? _signing;

    public void Approve()
    {
        IsConnected = true;
        IsReadyForUserPrompt = false;
        SessionConnected?.Invoke();
        EndConnectionWait(WalletWaitEnd.Approved);
    }

    /// <summary>The connection wait ends another way: the person refused, the link expired, the relay went.</summary>
    public void EndConnectionWait(WalletWaitEnd end)
    {
        if (_approval is { } approval && approval.TrySetResult(end))
        {
            _approval = null;
            WaitingFor = WalletWait.None;
            Ended.Add((WalletWait.Connection, end));
            WaitEnded?.Invoke(WalletWait.Connection, end);
        }
    }

    public Task<WalletWaitEnd> WaitForApprovalAsync(CancellationToken cancellationToken = default)
    {
        if (IsConnected)
        {
            return Task.FromResult(WalletWaitEnd.Approved);
        }

        WaitingFor = WalletWait.Connection;
        _approval = new TaskCompletionSource<WalletWaitEnd>();
        return _approval.Task.WaitAsync(cancellationToken);
    }

    public void CancelWait()
    {
        EndConnectionWait(WalletWaitEnd.Cancelled);
        if (_signing is { } signing && signing.TrySetException(new WalletWaitEndedException(WalletWait.Signature, WalletWaitEnd.Cancelled)))
        {
            WaitingFor = WalletWait.None;
            Ended.Add((WalletWait.Signature, WalletWaitEnd.Cancelled));
            WaitEnded?.Invoke(WalletWait.Signature, WalletWaitEnd.Cancelled);
        }
    }

    public void EndSession()
    {
        // Readiness for a prompt is not restored here; PrepareAsync does that when it is next
        // called with the transport up.
        IsConnected = false;
        SessionDisconnected?.Invoke();
    }

    public Task<bool> PrepareAsync(CancellationToken cancellationToken = default)
    {
        Prepares++;
        // A connected wallet gets no new link, yet the result is still true, because it reports
        // only the transport.
        if (!IsConnected && IsTransportConnected)
        {
            IsReadyForUserPrompt = true;
            PairingUriChanged?.Invoke(PairingUri!);
        }

        return Task.FromResult(IsTransportConnected);
    }

    public void OpenWallet(WalletEntry? entry)
    {
        Opened.Add(entry?.Name ?? "(any)");
        // Approval happens inside this call, so SessionConnected is raised before OpenWallet
        // returns.
        if (ApproveOnOpen)
        {
            Approve();
        }
    }

    public Task<bool> ConnectAsync(CancellationToken cancellationToken = default) => Task.FromResult(IsConnected);

    public Task CloseAsync()
    {
        Closes++;
        // Closing twice counts two closes but raises SessionDisconnected once.
        if (IsConnected)
        {
            EndSession();
        }

        return Task.CompletedTask;
    }

    public async Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default)
    {
        SignRequests.Add(PersonalSignEncoding.Encode(message));
        var answer = Sign?.Invoke(message, address) ?? Task.FromResult(new EthereumMessageSigner().EncodeUTF8AndSign(message, Key));
        if (!SignReachesPerson)
        {
            return await answer;
        }

        WaitingFor = WalletWait.Signature;
        _signing = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = answer.ContinueWith(t => _ = t.IsCompletedSuccessfully ? _signing.TrySetResult(t.Result) : _signing.TrySetException(t.Exception!.InnerExceptions), TaskScheduler.Default);
        try
        {
            return await _signing.Task;
        }
        catch (WalletDeclinedException)
        {
            WaitingFor = WalletWait.None;
            Ended.Add((WalletWait.Signature, WalletWaitEnd.Declined));
            WaitEnded?.Invoke(WalletWait.Signature, WalletWaitEnd.Declined);
            throw;
        }
        finally
        {
            WaitingFor = WalletWait.None;
        }
    }

    public Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default) =>
        Send?.Invoke(transaction) ?? throw new NotSupportedException();
}
