using System.Security.Cryptography;
using Nethereum.KeyStore;
using Nethereum.KeyStore.Model;
using Nethereum.Signer;

namespace WalletConnect.Wallet;

/// <summary>
/// The wallet's keys, each in its own password-encrypted keystore file (Web3 Secret Storage, scrypt) in
/// the wallet's folder. The files hold the address in the clear, so the wallet lists its accounts before
/// it is unlocked; the keys themselves exist in memory only after <see cref="Unlock"/>.
/// </summary>
public sealed class WalletKeystore
{
    private readonly string _directory;
    private readonly int _scryptN;

    /// <param name="scryptN">The scrypt cost; 262144 is the standard, tests pass a lower one.</param>
    public WalletKeystore(string directory, int scryptN = 262144)
    {
        _directory = directory;
        _scryptN = scryptN;
    }

    public string Directory => _directory;

    /// <summary>The addresses of the stored keys, in the order they were added.</summary>
    public IReadOnlyList<string> Addresses => [.. Files().Select(f => new KeyStoreService().GetAddressFromKeyStore(File.ReadAllText(f)))];

    public bool IsEmpty => Files().Length == 0;

    /// <summary>Makes a new random key, stores it under the password, returns its address.</summary>
    public string Create(string password) => Import(EthECKey.GenerateKey().GetPrivateKeyAsBytes(), password);

    /// <summary>Stores a key given as 32 raw bytes under the password, returns its address.</summary>
    public string Import(byte[] privateKey, string password)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentException.ThrowIfNullOrEmpty(password);
        var address = new EthECKey(privateKey, true).GetPublicAddress();
        // The key files name their address without "0x"; only that prefix goes, never a leading zero digit.
        static string Bare(string a) => a.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? a[2..] : a;
        var existing = Addresses.FirstOrDefault(a => string.Equals(Bare(a), address[2..], StringComparison.OrdinalIgnoreCase));
        if (existing is not null)
        {
            return address;
        }

        System.IO.Directory.CreateDirectory(_directory);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var json = new KeyStoreScryptService().EncryptAndGenerateKeyStoreAsJson(password, privateKey, address, new ScryptParams { Dklen = 32, N = _scryptN, R = 8, P = 1 });
        var index = Files().Length;
        var path = Path.Combine(_directory, $"{index:D3}-{address}.json");
        File.WriteAllText(path, json);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        return address;
    }

    /// <summary>The keys, decrypted with the password; throws <see cref="CryptographicException"/> for a wrong password.</summary>
    public IReadOnlyList<EthECKey> Unlock(string password)
    {
        var keys = new List<EthECKey>();
        foreach (var file in Files())
        {
            try
            {
                keys.Add(new EthECKey(new KeyStoreService().DecryptKeyStoreFromJson(password, File.ReadAllText(file)), true));
            }
            catch (Exception e) when (e is not CryptographicException and not IOException)
            {
                throw new CryptographicException("The password does not open the wallet's keystore.", e);
            }
        }

        return keys;
    }

    private string[] Files() =>
        System.IO.Directory.Exists(_directory) ? [.. System.IO.Directory.GetFiles(_directory, "*.json").Order(StringComparer.Ordinal)] : [];
}
