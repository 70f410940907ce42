using NSec.Cryptography;

namespace Rooms.Security;

/// <summary>
/// The room server's static X25519 key, to which clients seal their handshake. Kept in a file readable by its owner
/// only; made on first use when the file does not exist. Clients may pin its public key.
/// </summary>
public sealed class RoomServerKey : IDisposable
{
    private RoomServerKey(Key key)
    {
        Key = key;
        PublicKey = key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
    }

    internal Key Key { get; }

    /// <summary>The public key, 32 bytes, as clients receive it.</summary>
    public byte[] PublicKey { get; }

    public string PublicKeyBase64 => Convert.ToBase64String(PublicKey);

    /// <summary>A key for this run only (clients cannot pin it across restarts).</summary>
    public static RoomServerKey CreateEphemeral() => new(Key.Create(SessionCrypto.Agreement));

    /// <summary>The key file's name in a data folder, where the room server keeps its key unless told otherwise.</summary>
    public const string DefaultFileName = "room-server.key";

    /// <summary>
    /// Reads the key from <paramref name="path"/>, or makes one and writes it there (mode 0600). Servers starting at
    /// the same moment with the same file agree on one key: only one can create the file, and the others read it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file does not hold a key.</exception>
    public static RoomServerKey LoadOrCreate(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
        {
            return Load(path);
        }

        var key = Key.Create(SessionCrypto.Agreement, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        var raw = key.Export(KeyBlobFormat.RawPrivateKey);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            // Made here and nowhere else: creating the file is the one step another server cannot also win.
            using (var stream = new FileStream(path, options))
            {
                stream.Write(raw);
            }

            return new RoomServerKey(key);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server made the file first: its key is the one.
            key.Dispose();
            return Load(path);
        }
    }

    private static RoomServerKey Load(string path)
    {
        // A file another server has just made may not hold its 32 bytes yet: wait a moment for them.
        var bytes = File.ReadAllBytes(path);
        for (var wait = 0; bytes.Length < 32 && wait < 100 && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < TimeSpan.FromSeconds(5); wait++)
        {
            Thread.Sleep(10);
            bytes = File.ReadAllBytes(path);
        }

        if (bytes.Length != 32 || !Key.TryImport(SessionCrypto.Agreement, bytes, KeyBlobFormat.RawPrivateKey, out var loaded) || loaded is null)
        {
            throw new InvalidDataException($"{path} does not hold a room server key (32 raw bytes).");
        }

        return new RoomServerKey(loaded);
    }

    public void Dispose() => Key.Dispose();
}
