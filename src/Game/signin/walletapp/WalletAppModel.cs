using System.Security.Cryptography;
using Game.Server;
using Game.Signin.Wallet;
using WalletConnect.Sign;
using WalletConnect.Wallet;

namespace Game.Signin.Walletapp;

/// <summary>
/// The wallet app's state behind its window: its folder (keystore, sessions), the relay and chain it works with,
/// and once unlocked the wallet core that turns requests into prompts.
/// </summary>
public sealed class WalletAppModel : IAsyncDisposable
{
    public required string Folder { get; init; }

    public required string RelayUrl { get; init; }

    public string? ProjectId { get; init; }

    public string? RpcUrl { get; init; }

    public int ChainId { get; init; } = 137;

    public int Account { get; init; }

    /// <summary>A pairing link to open as soon as the wallet is unlocked.</summary>
    public string? PendingUri { get; set; }

    public ITransactionDescriber? Describer { get; init; }

    /// <summary>Private keys to take into the keystore at the unlock (the devnet's accounts).</summary>
    public IReadOnlyList<byte[]> ImportKeys { get; init; } = [];

    /// <summary>The scrypt cost of new keystore files (lower in tests).</summary>
    public int ScryptN { get; init; } = 262144;

    public WalletCore? Core { get; private set; }

    public WalletKeystore Keystore => new(Path.Combine(Folder, "keys"), ScryptN);

    public bool HasKeystore => !Keystore.IsEmpty;

    /// <summary>Opens (or, the first time, makes) the keystore with the password and connects to the relay; null on success, else what went wrong.</summary>
    public async Task<string?> UnlockAsync(string password, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(password))
        {
            return "Type the wallet's password.";
        }

        var keystore = Keystore;
        IReadOnlyList<Nethereum.Signer.EthECKey> keys;
        try
        {
            keys = await Task.Run(() =>
            {
                foreach (var key in ImportKeys)
                {
                    keystore.Import(key, password);
                }

                while (keystore.Addresses.Count <= Account)
                {
                    keystore.Create(password);
                }

                return keystore.Unlock(password);
            }, cancellationToken);
        }
        catch (CryptographicException)
        {
            return "Wrong password.";
        }
        catch (IOException e)
        {
            return "The keystore cannot be read: " + e.Message;
        }

        var responder = new WalletResponder(new WalletResponderOptions
        {
            RelayUrl = RelayUrl,
            ProjectId = ProjectId,
            Metadata = new PeerMetadata("Dovra Wallet", "The desktop wallet of Dovra Birds", string.Empty, []),
            Store = new CredentialSecretStore(new ProtectedCredentialStore(Path.Combine(Folder, "protected"))),
        });
        Core = new WalletCore(responder, keys, new WalletCoreOptions { ChainId = ChainId, RpcUrl = RpcUrl, AccountIndex = Account, Describer = Describer });
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            timeout.CancelAfter(TimeSpan.FromSeconds(10));
            await responder.StartAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            return null; // unlocked; the relay is tried again by itself
        }

        return null;
    }

    /// <summary>Joins the pairing of a link (when unlocked; otherwise it waits for the unlock).</summary>
    public async Task<string?> PairAsync(string uri)
    {
        if (Core is null)
        {
            PendingUri = uri;
            return null;
        }

        try
        {
            await Core.Responder.PairAsync(uri);
            return null;
        }
        catch (Exception e) when (e is FormatException or WalletConnect.Relay.RelayException)
        {
            return e.Message;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Core is not null)
        {
            await Core.Responder.DisposeAsync();
        }
    }
}
