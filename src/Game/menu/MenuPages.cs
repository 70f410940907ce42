/*
 * Turns menu pages into lower-case names and back by matching text against the values of the enum
 * itself, so a page added there needs no change here.
 */
namespace Game.Menu;

/// <summary>The command-line names of the menu pages.</summary>
public static class MenuPages
{
    public static IReadOnlyList<MenuPage> All { get; } = Enum.GetValues<MenuPage>();

    public static string Name(MenuPage page) => page.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out MenuPage page)
    {
        foreach (var candidate in All)
        {
            if (string.Equals(Name(candidate), text?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                page = candidate;
                return true;
            }
        }

        // Home is also a valid match, so only the returned bool tells a failure apart.
        page = MenuPage.Home;
        return false;
    }
}
