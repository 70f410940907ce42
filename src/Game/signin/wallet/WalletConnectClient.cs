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
    private Task<bool>? _preparing;
    private bool _disposed;
    private string? _announcedUri;

    public WalletConnectClient(DappClient client, SynchronizationContext mainThread, IWalletLauncher launcher, Log? log = null)
    {
        _client = client;
        _main = mainThread;
        _launcher = launcher;
        _log = log;
        client.SessionConnected += _ => _main.Post(_ => OnSessionConnected(), null);
        client.SessionDeleted += _ => _main.Post(_ => OnSessionDeleted(), null);
        client.ProposalRejected += () => _main.Post(_ => Refresh(), null);
        client.Problem += p => _main.Post(_ => _log?.Warning($"Wallet connection: {p}"), null);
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

    public bool IsReadyForUserPrompt => IsTransportConnected && _client.PendingUri is not null;

    public string? PairingUri => _client.PendingUri;

    public IReadOnlyList<WalletEntry> Wallets { get; } = [WalletEntry.Desktop, WalletEntry.Phone];

    public WalletEntry? SelectedWallet { get; set; } = WalletEntry.Desktop;

    public event Action? SessionConnected;

    public event Action? SessionDisconnected;

    public event Action<string>? PairingUriChanged;

    /// <summary>Connects to the relay (once) and prepares a pairing when no session is settled.</summary>
    public Task<bool> StartAsync() => _starting ??= StartOnceAsync();

    public async Task<bool> PrepareAsync(CancellationToken cancellationToken = default)
    {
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
            await _client.WaitForSessionAsync(cancellationToken);
            return true;
        }
        catch (WalletRequestException e)
        {
            _log?.Warning($"The wallet refused the connection: {e.Message}");
            return false;
        }
    }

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
        var result = await RequestAsync("personal_sign", new JsonArray(PersonalSignEncoding.Encode(message), address, string.Empty), cancellationToken);
        return result is JsonValue v && v.TryGetValue<string>(out var signature) ? signature : throw new InvalidOperationException("The wallet answered personal_sign without a signature.");
    }

    public async Task<string> SendTransactionAsync(TransactionInput transaction, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        var tx = new JsonObject { ["from"] = transaction.From ?? Accounts.FirstOrDefault() };
        void Put(string name, string? value)
        {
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
        var result = await RequestAsync("eth_sendTransaction", new JsonArray(tx), cancellationToken);
        return result is JsonValue v && v.TryGetValue<string>(out var hash) ? hash : throw new InvalidOperationException("The wallet answered eth_sendTransaction without a transaction hash.");
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        await _client.DisposeAsync();
    }

    private async Task<JsonNode?> RequestAsync(string method, JsonNode parameters, CancellationToken cancellationToken)
    {
        try
        {
            return await _client.RequestAsync(method, parameters, cancellationToken);
        }
        catch (WalletRequestException e) when (e.Code == SignMethods.UserRejectedCode)
        {
            throw new WalletDeclinedException(e.Message);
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
            _starting = null;
            return false;
        }

        if (!IsConnected)
        {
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
        _announcedUri = null;
        SessionConnected?.Invoke();
    }

    private void OnSessionDeleted()
    {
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

    private static string? Quantity(BigInteger? value) => value is { } v ? "0x" + v.ToString("x", CultureInfo.InvariantCulture).TrimStart('0').PadLeft(1, '0') : null;
}
