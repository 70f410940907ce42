using Engine;
using Game.Settings;

namespace Gameplay;

/// <summary>The bot wallet table and the drawing of a free bot address from it.</summary>
public static class AIBirdsHelper
{
    /// <summary>The bot wallet table of the running client's settings (empty when no settings are installed).</summary>
    public static IReadOnlyList<string> BirdAddresses =>
        App.Current.Services.TryGet<GameSettings>(out var settings) ? settings.Bots.BirdAddresses : [];

    /// <summary>A free address of the running client's bot wallet table, drawn with the client's random source.</summary>
    /// <exception cref="InvalidOperationException">Every address is excluded.</exception>
    public static string GetRandomAddress(IEnumerable<string> exceptData) =>
        GetRandomAddress(BirdAddresses, exceptData, App.Current.Random);

    /// <summary>
    /// One address of <paramref name="birdAddresses"/> that is not in <paramref name="exceptData"/>,
    /// drawn uniformly.
    /// </summary>
    /// <exception cref="InvalidOperationException">Every address is excluded.</exception>
    public static string GetRandomAddress(IReadOnlyList<string> birdAddresses, IEnumerable<string> exceptData, Random random)
    {
        ArgumentNullException.ThrowIfNull(birdAddresses);
        ArgumentNullException.ThrowIfNull(exceptData);
        ArgumentNullException.ThrowIfNull(random);
        var excluded = new HashSet<string>(exceptData, StringComparer.OrdinalIgnoreCase);
        var free = birdAddresses.Where(a => !excluded.Contains(a)).ToArray();
        if (free.Length == 0)
        {
            throw new InvalidOperationException("Every bot wallet address is already taken.");
        }

        return free[random.Next(free.Length)];
    }

    /// <summary>True for "0x" followed by 40 hexadecimal digits.</summary>
    public static bool IsWalletAddress(string? address) =>
        address is { Length: 42 } && address.StartsWith("0x", StringComparison.Ordinal) && address.AsSpan(2).ContainsOnlyHex();

    private static bool ContainsOnlyHex(this ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
