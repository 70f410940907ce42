using System.Net;

namespace Rooms.Security;

/// <summary>
/// The room servers a client has met and the key each presented, kept in a file in the client's data folder (as SSH
/// keeps known hosts): the first handshake with a server address pins its key, and a later handshake there with
/// another key is refused, naming this file. Servers on this machine (loopback) are not pinned unless asked: a local
/// program could read the client's data anyway, and test or development servers come and go with fresh keys.
/// <para>
/// One line per server: "HOST:PORT BASE64KEY". The file holds public keys only; lines it cannot read are skipped.
/// </para>
/// </summary>
public sealed class KnownServerKeys
{
    /// <summary>The file's name in a data folder.</summary>
    public const string FileName = "known-room-servers";

    public KnownServerKeys(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    /// <summary>The file the keys are kept in.</summary>
    public string Path { get; }

    /// <summary>Also pin servers on this machine (tests of pinning itself).</summary>
    public bool IncludeLoopback { get; init; }

    /// <summary>Whether <paramref name="address"/> ("HOST:PORT") is pinned at all.</summary>
    public bool Covers(string address) => IncludeLoopback || !IsLoopback(HostOf(address));

    /// <summary>The key pinned for <paramref name="address"/> (base64), or null when this client never met it.</summary>
    public string? Find(string address)
    {
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            foreach (var line in File.ReadLines(Path))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 2 && !line.StartsWith('#') && string.Equals(parts[0], address, StringComparison.OrdinalIgnoreCase))
                {
                    return parts[1];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now: nothing pinned is known, and nothing is pinned over it either (Remember fails the same way).
        }

        return null;
    }

    /// <summary>Pins <paramref name="publicKeyBase64"/> for <paramref name="address"/>; false when the file cannot be written.</summary>
    public bool Remember(string address, string publicKeyBase64)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var header = File.Exists(Path) ? "" : "# Room servers this client trusted on first use: HOST:PORT KEY. Delete a line to trust that server's new key.\n";
            File.AppendAllText(Path, $"{header}{address} {publicKeyBase64}\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The host of "HOST:PORT" ("[::1]:5055" too).</summary>
    public static string HostOf(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var colon = address.LastIndexOf(':');
        return (colon > 0 ? address[..colon] : address).Trim('[', ']');
    }

    /// <summary>Whether <paramref name="host"/> is this machine's loopback (an address of it, or "localhost").</summary>
    public static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
