namespace Game.Tests.Menu;

/// <summary>What a menu rig's log may report as an error: tests run without content, so art and the league table are missing.</summary>
internal static class ContentlessLog
{
    public static bool IsExpectedError(string message) =>
        message.StartsWith("Trait not found", StringComparison.Ordinal)
        || message.StartsWith("Cloak not found", StringComparison.Ordinal)
        || message.StartsWith("RankedConfigLoader:", StringComparison.Ordinal);
}
