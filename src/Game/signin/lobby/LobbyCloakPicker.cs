namespace UI.Pages.Lobby;

/// <summary>Gives a default bird a cloak colour nobody in the room wears yet.</summary>
public static class LobbyCloakPicker
{
    /// <summary>The ten cloak colours; each is also its sprite's name.</summary>
    public static readonly IReadOnlyList<string> Colours =
        ["Black", "Blue", "Green", "Light green", "Orange", "Pink", "Purple", "Red", "White", "Yellow"];

    /// <summary>A free colour drawn uniformly, or empty when all ten are worn.</summary>
    public static string GetCloak(IEnumerable<string> except, Random random)
    {
        ArgumentNullException.ThrowIfNull(except);
        ArgumentNullException.ThrowIfNull(random);
        var taken = new HashSet<string>(except, StringComparer.Ordinal);
        var free = Colours.Where(c => !taken.Contains(c)).ToArray();
        return free.Length == 0 ? string.Empty : free[random.Next(free.Length)];
    }
}
