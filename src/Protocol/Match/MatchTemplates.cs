namespace Gameplay;

/// <summary>Template names of the match's networked objects that more than the game itself must recognise.</summary>
public static class MatchTemplates
{
    /// <summary>The room object that carries the match-wide calls ("StartGame", "Complete").</summary>
    public const string MatchController = "MatchController";

    public const string HealthPack = "HealthPack";

    public const string SniperPack = "SniperPack";
}
