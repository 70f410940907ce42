/*
 * Keeps one wallet pairing or session usable and turns what happens to it into results and events
 * for the game. Starting connects to the relay and prepares a pairing link; a settled session then
 * carries the signature and transaction requests, which all go through one shared request method.
 * Relay events are posted to the main thread before they touch the fields here. Approval waits and
 * requests share a single wait slot, made of a cancellation source, an end reason and the kind of
 * wait, so a cancel or a lost relay can end whichever wait is current. After a deletion, a refusal
 * or an abandoned link, a new pairing is prepared unless the client is disposed or connected.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Game.Server;
using Game.Settings;
using Nethereum.RPC.Eth.DTOs;
using WalletConnect.Protocol;
using WalletConnect.Sign;

namespace Game.Signin.Wallet;

/// <summary>
/// The game's wallet client: the WalletConnect sign protocol through the relay, behind
/// <see cref="IWalletConnection"/>. It keeps a fresh pairing ready whenever no session is settled (so
/// "Connect" is live), opens the chosen wallet with it, and hands every notification to the main thread.
/// Sessions and their keys live in the protected credential storage, so a returning player stays connected.
/// </summary>
public sealed class WalletConnectClient : IWalletConnection, IAsyncDisposable
{
    private readonly DappClient _client;
    private readonly SynchronizationContext _main;
    private readonly IWalletLauncher _launcher;
    private readonly Log? _log;
    private Task<bool>? _starting;
    /// <summary>
    /// The preparation now running, shared by callers that overlap; null when there is none.
    /// </summary>
    private Task<bool>? _preparing;
    private bool _disposed;
    private string? _announcedUri;
    /// <summary>
    /// The source of the current wait, which also serves as its identity: a wait compares itself
    /// with this field before it changes shared state, so an older one cannot clear a newer one.
    /// </summary>
    private CancellationTokenSource? _waitCancel;
    /// <summary>
    /// Why the current wait was cancelled. Approved here means that nobody has ended it through
    /// EndWaitAs.
    /// </summary>
    private WalletWaitEnd _waitCancelledAs;

    public WalletConnectClient(DappClient client, SynchronizationContext mainThread, IWalletLauncher launcher, Log? log = null)
    {
        _client = client;
        _main = mainThread;
        _launcher = launcher;
        _log = log;
        // The client's events are posted rather than handled in place, so listeners and the wait
        // fields are reached through the main thread's context.
        client.SessionConnected += _ => _main.Post(_ => OnSessionConnected(), null);
        client.SessionDeleted += _ => _main.Post(_ => OnSessionDeleted(), null);
        client.ProposalRejected += () => _main.Post(_ => Refresh(), null);
        client.Problem += p => _main.Post(_ => _log?.Warning($"Wallet connection: {p}"), null);
        client.TransportChanged += up =>
        {
            if (!up)
            {
                // Only a loss ends a wait. When the transport comes back there is nothing to
                // resume, because the wait has already been reported as ended.
                _main.Post(_ => EndWaitAs(WalletWaitEnd.RelayLost), null);
            }
        };
    }

    /// <summary>
    /// A client of <paramref name="app"/> over the relay of <paramref name="settings"/>, keeping its session keys in
    /// <paramref name="credentials"/> and opening wallets through <paramref name="launcher"/>; closed when the client quits.
    /// </summary>
    public static WalletConnectClient Create(App app, WalletSettings settings, ProtectedCredentialStore credentials, IWalletLauncher launcher)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        var dapp = new DappClient(new DappClientOptions
        {
            RelayUrl = settings.RelayUrl,
            ProjectId = settings.ProjectId.Length == 0 ? null : settings.ProjectId,
            Metadata = new PeerMetadata(settings.AppName, settings.AppDescription, settings.AppUrl, []),
            Store = new CredentialSecretStore(credentials),
        });
        var client = new WalletConnectClient(dapp, app.SynchronizationContext, launcher, app.Log);
        app.Quitting += () => _ = client.DisposeAsync().AsTask();
        return client;
    }

    public int ChainId
    {
        get => _client.ChainId;
        set => _client.ChainId = value;
    }

    public bool IsConnected => _client.Session is not null;

    public IReadOnlyList<string> Accounts => _client.Session?.Addresses ?? [];

    public bool IsTransportConnected => _client.IsTransportConnected;

    /// <summary>
    /// Both halves are needed: a link can still be pending while the relay is down, and a wallet
    /// opened then could not answer through it.
    /// </summary>
    public bool IsReadyForUserPrompt => IsTransportConnected && _client.PendingUri is not null;

    public string? PairingUri => _client.PendingUri;

    public IReadOnlyList<WalletEntry> Wallets { get; } = [WalletEntry.Desktop, WalletEntry.Phone];

    public WalletEntry? SelectedWallet { get; set; } = WalletEntry.Desktop;

    public event Action? SessionConnected;

    public event Action? SessionDisconnected;

    /// <summary>
    /// Raised when a link differs from the last one announced, so preparing the same pending link
    /// twice notifies once.
    /// </summary>
    public event Action<string>? PairingUriChanged;

    public event Action<WalletWait, WalletWaitEnd>? WaitEnded;

    /// <summary>
    /// Stays None while a request is still on its way to the relay, and takes the request's kind
    /// once the relay has accepted it.
    /// </summary>
    public WalletWait WaitingFor { get; private set; }

    /// <summary>Connects to the relay (once) and prepares a pairing when no session is settled.</summary>
    public Task<bool> StartAsync() => _starting ??= StartOnceAsync();

    public async Task<bool> PrepareAsync(CancellationToken cancellationToken = default)
    {
        // Disposal is checked after the await because the client may have been disposed while the
        // relay was connecting.
        if (!await StartAsync() || _disposed)
        {
            return false;
        }

        if (IsConnected)
        {
            return true;
        }

        if (_client.PendingUri is not null)
        {
            return true;
        }

        // Overlapping callers await the same task instead of asking for two pairings. It runs
        // under the token of the caller that began it.
        _preparing ??= PrepareOnceAsync(cancellationToken);
        try
        {
            return await _preparing;
        }
        finally
        {
            _preparing = null;
        }
    }

    public async Task<bool> ConnectAsync(CancellationToken cancellationToken = default)
    {
        if (IsConnected)
        {
            return true;
        }

        if (!await PrepareAsync(cancellationToken))
        {
            return false;
        }

        try
        {
            // This wait does not use the shared slot, so CancelWait does not end it and WaitEnded
            // is not raised. Cancelling the caller's token comes out as an exception, while a
            // refusal becomes false.
            await _client.WaitForSessionAsync(cancellationToken);
            return true;
        }
        catch (WalletRequestException e)
        {
            _log?.Warning($"The wallet refused the connection: {e.Message}");
            return false;
        }
    }

    public async Task<WalletWaitEnd> WaitForApprovalAsync(CancellationToken cancellationToken = default)
    {
        if (IsConnected)
        {
            return WalletWaitEnd.Approved;
        }

        // With no pending link there is nothing to approve, so the answer is Expired at once,
        // without a WaitEnded event.
        var left = _client.PendingExpiresIn;
        if (left is null)
        {
            return WalletWaitEnd.Expired;
        }

        using var wait = BeginWait(WalletWait.Connection, cancellationToken);
        // The wait lasts as long as the link: with 90 seconds left on the link, the source cancels
        // itself after 90 seconds and the wait ends as Expired unless another reason was recorded.
        wait.CancelAfter(left.Value);
        var end = WalletWaitEnd.Approved;
        try
        {
            await _client.WaitForSessionAsync(wait.Token);
        }
        catch (WalletRequestException e)
        {
            _log?.Warning($"The wallet refused the connection: {e.Message}");
            end = WalletWaitEnd.Declined;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // Reached when the timer or EndWaitAs cancelled the wait, not the caller. A session
            // that settled in the meantime wins; next comes a recorded reason such as Cancelled or
            // RelayLost; with no reason left, it was the timer, so Expired.
            end = IsConnected ? WalletWaitEnd.Approved : _waitCancel == wait && _waitCancelledAs != WalletWaitEnd.Approved ? _waitCancelledAs : WalletWaitEnd.Expired;
        }
        finally
        {
            FinishWait(wait);
        }

        if (end is WalletWaitEnd.Expired or WalletWaitEnd.RelayLost or WalletWaitEnd.Cancelled && !IsConnected)
        {
            // A wallet that approves the old link later reaches nobody; the next press of Connect gets a fresh one.
            await _client.AbandonPairingAsync();
            // Starts the next pairing without waiting for it. A declined proposal does not come
            // through here, because the ProposalRejected handler refreshes for it.
            Refresh();
        }

        WaitEnded?.Invoke(WalletWait.Connection, end);
        return end;
    }

    public void CancelWait() => EndWaitAs(WalletWaitEnd.Cancelled);

    public async Task CloseAsync()
    {
        await _client.DisconnectAsync();
    }

    public void OpenWallet(WalletEntry? entry)
    {
        var uri = PairingUri;
        if (uri is null)
        {
            _log?.Warning("No pairing link is ready to open a wallet with.");
            return;
        }

        _launcher.Open(uri, entry);
    }

    public async Task<string> PersonalSignAsync(string message, string address, CancellationToken cancellationToken = default)
    {
        // The order matters to personal_sign: the encoded message comes first and the address
        // second.
        var result = await RequestAsync("personal_sign", new JsonArray(PersonalSignEncoding.Encode(message), address, string.Empty), WalletWait.Signature, cancellationToken);
        return result is JsonValue v && v.TryGetValue<string>(out var signature) ? signature : throw new InvalidOperationException("The wallet answered personal_sign without a signature.");
    }

    public async Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        // A transaction without a sender is sent from the first account of the session.
        var tx = new JsonObject { ["from"] = transaction.From ?? Accounts.FirstOrDefault() };
        void Put(string name, string? value)
        {
            // Unset fields are left out of the JSON altogether rather than sent as null or as
            // empty text.
            if (!string.IsNullOrEmpty(value))
            {
                tx[name] = value;
            }
        }

        Put("to", transaction.To);
        Put("data", transaction.Data);
        Put("value", Quantity(transaction.Value?.Value));
        Put("gas", Quantity(transaction.Gas?.Value));
        Put("gasPrice", Quantity(transaction.GasPrice?.Value));
        Put("maxFeePerGas", Quantity(transaction.MaxFeePerGas?.Value));
        Put("maxPriorityFeePerGas", Quantity(transaction.MaxPriorityFeePerGas?.Value));
        Put("nonce", Quantity(transaction.Nonce?.Value));
        var result = await RequestAsync("eth_sendTransaction", new JsonArray(tx), WalletWait.Transaction, cancellationToken);
        return result is JsonValue v && v.TryGetValue<string>(out var hash) ? hash : throw new InvalidOperationException("The wallet answered eth_sendTransaction without a transaction hash.");
    }

    public async ValueTask DisposeAsync()
    {
        // Set before the await, so a Refresh posted during the shutdown does not prepare another
        // pairing.
        _disposed = true;
        await _client.DisposeAsync();
    }

    /// <summary>
    /// A request on the session. Once the relay has taken it, the wait is the person's (<see cref="WaitingFor"/>) until
    /// the wallet answers, refuses, the request expires, the relay is lost or the player cancels.
    /// </summary>
    private async Task<JsonNode?> RequestAsync(string method, JsonNode parameters, WalletWait kind, CancellationToken cancellationToken)
    {
        // The wait begins as None, which keeps EndWaitAs from ending it before the relay has the
        // request. Delivered later switches it to the real kind.
        using var wait = BeginWait(WalletWait.None, cancellationToken);
        var end = WalletWaitEnd.Approved;

        // Set on the relay's thread the moment the relay takes the request: a wallet that refuses at once can answer
        // before the posted Delivered has run, and its refusal is still the person's to be told about.
        var reachedWallet = 0;
        try
        {
            return await _client.RequestAsync(method, parameters, wait.Token, delivered: () =>
            {
                Volatile.Write(ref reachedWallet, 1);
                _main.Post(_ => Delivered(wait, kind), null);
            });
        }
        catch (WalletRequestException e) when (e.Code == SignMethods.UserRejectedCode)
        {
            // A refusal gets its own exception type, so callers can tell it from a wait that ended
            // with no answer.
            end = WalletWaitEnd.Declined;
            throw new WalletDeclinedException(e.Message);
        }
        catch (WalletRequestException e) when (e.TimedOut)
        {
            end = WalletWaitEnd.Expired;
            throw new WalletWaitEndedException(kind, end);
        }
        catch (WalletRequestException)
        {
            // The wallet answered with some other error. The original exception goes on to the
            // caller, and only the event reports Failed.
            end = WalletWaitEnd.Failed;
            throw;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested && _waitCancel == wait)
        {
            // Cancelled through EndWaitAs, which recorded the reason. A cancellation by the
            // caller's own token is not caught here and stays an OperationCanceledException.
            end = _waitCancelledAs;
            throw new WalletWaitEndedException(kind, end);
        }
        finally
        {
            // Must be read before FinishWait, which resets both _waitCancel and WaitingFor. A
            // request that never reached the relay raises no WaitEnded, since the person was never
            // asked anything.
            var delivered = _waitCancel == wait && (WaitingFor == kind || Volatile.Read(ref reachedWallet) == 1);
            FinishWait(wait);
            if (delivered)
            {
                WaitEnded?.Invoke(kind, end);
            }
        }
    }

    private CancellationTokenSource BeginWait(WalletWait kind, CancellationToken cancellationToken)
    {
        // Linking lets the caller's token, the link's timer and EndWaitAs all stop the same
        // operation. The caller of BeginWait owns the source and disposes it.
        var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        _waitCancel = wait;
        _waitCancelledAs = WalletWaitEnd.Approved;
        WaitingFor = kind;
        return wait;
    }

    private void Delivered(CancellationTokenSource wait, WalletWait kind)
    {
        // The post can run after the request has finished or a newer wait has begun. Setting the
        // kind then would show a wait that nobody ends.
        if (_waitCancel == wait && !wait.IsCancellationRequested)
        {
            WaitingFor = kind;
        }
    }

    private void FinishWait(CancellationTokenSource wait)
    {
        if (_waitCancel == wait)
        {
            _waitCancel = null;
            WaitingFor = WalletWait.None;
        }
    }

    /// <summary>Ends the wait now under way (and only one the person has: a request still on its way to the relay is the machine's).</summary>
    private void EndWaitAs(WalletWaitEnd end)
    {
        // A wait that is already cancelled is left alone, so the first reason stands: after
        // Cancelled, a lost relay does not change it to RelayLost.
        if (_waitCancel is { IsCancellationRequested: false } wait && WaitingFor != WalletWait.None)
        {
            // The reason is stored before Cancel, because cancelling can run the waiting code at
            // once, and that code reads the reason.
            _waitCancelledAs = end;
            wait.Cancel();
        }
    }

    private async Task<bool> StartOnceAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await _client.StartAsync(timeout.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or WalletConnect.Relay.RelayException)
        {
            // The relay is down: the client keeps trying on its own; a later prepare goes through then.
            _log?.Warning($"The wallet relay at {_client.RelayUrl} cannot be reached yet; it is tried again.");
            // Forgetting this attempt lets the next StartAsync make a new one instead of handing
            // back the failed result.
            _starting = null;
            return false;
        }

        if (!IsConnected)
        {
            // Calls PrepareOnceAsync directly: PrepareAsync awaits StartAsync, which is this very
            // task, and would never finish. A failure here still counts as started, since a later
            // PrepareAsync finds no pending link and tries again.
            await PrepareOnceAsync(CancellationToken.None);
        }

        return true;
    }

    private async Task<bool> PrepareOnceAsync(CancellationToken cancellationToken)
    {
        try
        {
            await _client.PrepareAsync(cancellationToken);
            AnnounceUri();
            return true;
        }
        catch (Exception e) when (e is WalletConnect.Relay.RelayException or WalletRequestException or OperationCanceledException)
        {
            // Relay errors, wallet errors and cancellation all become false, so callers that
            // discard the task leave none of these unobserved.
            _log?.Warning($"No pairing link could be prepared: {e.Message}");
            return false;
        }
    }

    private void AnnounceUri()
    {
        var uri = _client.PendingUri;
        if (uri is not null && uri != _announcedUri)
        {
            _announcedUri = uri;
            PairingUriChanged?.Invoke(uri);
        }
    }

    private void OnSessionConnected()
    {
        // The announced link has been used up by the session, so the memory is cleared for the
        // next pairing.
        _announcedUri = null;
        SessionConnected?.Invoke();
    }

    private void OnSessionDeleted()
    {
        // Listeners hear of the disconnection before the replacement pairing is started.
        SessionDisconnected?.Invoke();
        Refresh();
    }

    /// <summary>Keeps a pairing ready while no session is settled (after a delete, a refusal or an expiry).</summary>
    private void Refresh()
    {
        if (!_disposed && !IsConnected)
        {
            _ = PrepareAsync();
        }
    }

    /// <summary>
    /// Writes a number in Ethereum's quantity form, without leading zeros. BigInteger prints 255 as
    /// "0ff" to keep it positive, which becomes "0xff"; zero is trimmed to nothing and padded back
    /// to "0x0"; null stays null, and Put then omits the field.
    /// </summary>
    private static string? Quantity(BigInteger? value) => value is { } v ? "0x" + v.ToString("x", CultureInfo.InvariantCulture).TrimStart('0').PadLeft(1, '0') : null;
}
