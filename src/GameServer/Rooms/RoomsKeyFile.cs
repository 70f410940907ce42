using System.Security.Cryptography;

namespace GameServer.Rooms;

/// <summary>
/// The key a game server and its room servers share ("x-rooms-key"), kept in a file that only its owner can read:
/// made with a fresh random key at the game server's first start, read by a room server on the same machine.
/// </summary>
public static class RoomsKeyFile
{
    public const string DefaultFileName = "rooms.key";

    /// <summary>The shortest key accepted from a file or an operator.</summary>
    public const int MinKeyLength = 16;

    /// <summary>The key in <paramref name="path"/>, made (mode 0600, with its folder) when the file is missing.</summary>
    /// <exception cref="IOException">The file cannot be read or made.</exception>
    /// <exception cref="InvalidDataException">The file holds no usable key.</exception>
    public static string LoadOrCreate(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Read(path) is { } existing)
        {
            return existing;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var key = Base64Url(RandomNumberGenerator.GetBytes(32));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(key + "\n");
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made it first: theirs is the key.
            return Read(path) ?? throw new InvalidDataException($"The rooms key file {path} holds no key.");
        }

        return key;
    }

    /// <summary>The key in <paramref name="path"/>, or null when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The file holds no usable key.</exception>
    public static string? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path).Trim();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }

        return IsUsable(text) ? text : throw new InvalidDataException($"The rooms key file {path} holds no key of at least {MinKeyLength} characters.");
    }

    /// <summary>A key long enough and printable, with no spaces (it travels in an HTTP header).</summary>
    public static bool IsUsable(string? key) => key is { Length: >= MinKeyLength } && key.All(c => c is > ' ' and < '\u007f');

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
