using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Logging;
using Game.Util;

namespace Game.Server;

/// <summary>
/// Protected storage for credentials: a small map of names to secrets, kept in an AES-256-GCM
/// encrypted file beside a random key file that only the user may read (mode 0600 in a 0700
/// folder). Nothing stored here ever goes to the plain preferences or the log. A store made
/// without a folder keeps its entries in memory only (clients that persist nothing: tests, bots).
/// </summary>
public sealed class ProtectedCredentialStore
{
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.bin";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const byte FormatVersion = 1;

    private static readonly byte[] AssociatedData = Encoding.UTF8.GetBytes("DovraBirds credentials v1");

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly string? _directory;
    private readonly Log? _log;
    private Dictionary<string, string>? _entries;

    /// <param name="directory">Folder of the two files; null keeps the entries in memory only.</param>
    /// <param name="log">Where a failure to read or write the files is reported (never with a secret).</param>
    public ProtectedCredentialStore(string? directory, Log? log = null)
    {
        _directory = directory;
        _log = log;
    }

    /// <summary>The user's config folder for the game (for example ~/.config/DovraBirds).</summary>
    public static string DefaultDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "DovraBirds");

    /// <summary>False for a store that keeps its entries in memory only.</summary>
    public bool IsPersistent => _directory is not null;

    public string KeyPath => Path.Combine(_directory ?? string.Empty, KeyFileName);

    public string DataPath => Path.Combine(_directory ?? string.Empty, DataFileName);

    /// <summary>The stored secret, or null when there is none.</summary>
    public string? Get(string name)
    {
        return Entries.TryGetValue(name, out var value) ? value : null;
    }

    public bool Contains(string name) => Entries.ContainsKey(name);

    /// <summary>
    /// Stores the secret and writes the file at once; an empty value removes the entry. False when
    /// the file could not be written: the value is then kept for this run only.
    /// </summary>
    public bool Set(string name, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return Delete(name);
        }

        Entries[name] = value;
        return Write();
    }

    /// <summary>Removes the entry; false when the file could not be written.</summary>
    public bool Delete(string name)
    {
        return !Entries.Remove(name) || Write();
    }

    private Dictionary<string, string> Entries => _entries ??= Read();

    private Dictionary<string, string> Read()
    {
        if (_directory is null || !File.Exists(DataPath) || !File.Exists(KeyPath))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        try
        {
            var key = File.ReadAllBytes(KeyPath);
            var blob = File.ReadAllBytes(DataPath);
            if (key.Length != KeySize || blob.Length < 1 + NonceSize + TagSize || blob[0] != FormatVersion)
            {
                throw new CryptographicException("The credential file has an unknown layout.");
            }

            var nonce = blob.AsSpan(1, NonceSize);
            var tag = blob.AsSpan(1 + NonceSize, TagSize);
            var cipher = blob.AsSpan(1 + NonceSize + TagSize);
            var plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagSize))
            {
                aes.Decrypt(nonce, cipher, tag, plain, AssociatedData);
            }

            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(plain);
            CryptographicOperations.ZeroMemory(plain);
            return map is null
                ? new Dictionary<string, string>(StringComparer.Ordinal)
                : new Dictionary<string, string>(map, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException)
        {
            // Unreadable (damaged, or its key is gone): keep it aside for inspection and start
            // empty, so the player only has to sign in again.
            _log?.Warning($"Protected credentials could not be read ({e.GetType().Name}); the file is kept aside and sign-in starts afresh.");
            SetAside();
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private bool Write()
    {
        if (_directory is null)
        {
            return true;
        }

        try
        {
            WriteFiles(_directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Protected credentials could not be written ({e.GetType().Name}); they are kept for this run only.");
            return false;
        }
    }

    private void WriteFiles(string directory)
    {
        EnsureDirectory(directory);
        var key = LoadOrCreateKey();

        var plain = JsonSerializer.SerializeToUtf8Bytes(Entries);
        var blob = new byte[1 + NonceSize + TagSize + plain.Length];
        blob[0] = FormatVersion;
        var nonce = blob.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, plain, blob.AsSpan(1 + NonceSize + TagSize, plain.Length), blob.AsSpan(1 + NonceSize, TagSize), AssociatedData);
        }

        CryptographicOperations.ZeroMemory(plain);
        CryptographicOperations.ZeroMemory(key);

        var temp = DataPath + ".tmp";
        WriteOwnerOnly(temp, blob, FileMode.Create);
        File.Move(temp, DataPath, overwrite: true);
    }

    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(KeyPath))
        {
            var existing = File.ReadAllBytes(KeyPath);
            if (existing.Length == KeySize)
            {
                RestrictFile(KeyPath);
                return existing;
            }

            // A key of the wrong size cannot have written the data beside it.
            SetAside();
        }

        var key = RandomNumberGenerator.GetBytes(KeySize);
        WriteOwnerOnly(KeyPath, key, FileMode.Create);
        return key;
    }

    private static void EnsureDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
        }
        else
        {
            Directory.CreateDirectory(directory, OwnerOnlyFolder);
            // An existing folder keeps its mode; narrow it.
            File.SetUnixFileMode(directory, OwnerOnlyFolder);
        }
    }

    private static void WriteOwnerOnly(string path, byte[] bytes, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        using (var stream = new FileStream(path, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        // The create mode only applies to new files; an existing one is narrowed here.
        RestrictFile(path);
    }

    private static void RestrictFile(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, OwnerOnlyFile);
        }
    }

    private void SetAside()
    {
        var stamp = WallClock.UtcNow.UtcDateTime.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var path in new[] { DataPath, KeyPath })
        {
            try
            {
                if (File.Exists(path))
                {
                    File.Move(path, $"{path}.unreadable-{stamp}", overwrite: true);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
