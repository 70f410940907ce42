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

    /// <summary>Reads the key from <paramref name="path"/>, or makes one and writes it there (mode 0600).</summary>
    /// <exception cref="InvalidDataException">The file does not hold a key.</exception>
    public static RoomServerKey LoadOrCreate(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != 32 || !Key.TryImport(SessionCrypto.Agreement, bytes, KeyBlobFormat.RawPrivateKey, out var loaded) || loaded is null)
            {
                throw new InvalidDataException($"{path} does not hold a room server key (32 raw bytes).");
            }

            return new RoomServerKey(loaded);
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

        using (var stream = new FileStream(path, options))
        {
            stream.Write(raw);
        }

        return new RoomServerKey(key);
    }

    public void Dispose() => Key.Dispose();
}
