using System.Security.Cryptography;

namespace GameServer.Storage;

/// <summary>Server ids: 24 lower-case hexadecimal digits (96 random bits), safe in paths and queries.</summary>
public static class Ids
{
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>Whether <paramref name="id"/> has the form of an id this server issues (or a longer hex id).</summary>
    public static bool IsWellFormed(string? id) =>
        id is { Length: >= 8 and <= 64 } && id.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f') or (>= 'A' and <= 'F'));
}
