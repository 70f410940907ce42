using Engine;
using Protocol.Traits;

namespace Utils;

/// <summary>The cloak colours a default bird can wear; a colour's text is both its room value and its sprite name.</summary>
public static class CloakHelper
{
    private static readonly IReadOnlyList<string> CurrentCloaks = TraitNames.Cloaks;

    public static IReadOnlyList<string> Cloaks => CurrentCloaks;

    /// <summary>A colour not in <paramref name="except"/>, every free colour equally likely; empty when all are taken.</summary>
    public static string GetCloak(string[] except) => GetCloak(except, App.Current.Random);

    public static string GetCloak(string[]? except, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var taken = except ?? [];
        return CurrentCloaks
            .Where(c => Array.IndexOf(taken, c) < 0)
            .Select(c => (Colour: c, Key: random.NextDouble()))
            .OrderBy(c => c.Key)
            .Select(c => c.Colour)
            .FirstOrDefault() ?? string.Empty;
    }
}
