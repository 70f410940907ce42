namespace Game.Menu;

/// <summary>The pages of the main menu, by the names the command line uses (--page home, quests, ...).</summary>
public enum MenuPage
{
    Home,
    Quests,
    Birds,
    Inventory,
    Leaderboard,
    History,
    Settings,
}
