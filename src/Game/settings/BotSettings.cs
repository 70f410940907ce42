namespace Game.Settings;

/// <summary>
/// The bot wallet table: the addresses that stand for the owners of bots. The default twenty are the addresses of
/// keys derived from the seed texts "dovra-birds bot wallet 1" to "dovra-birds bot wallet 20"; no one holds them.
/// </summary>
public sealed record BotSettings
{
    /// <summary>Distinct wallet addresses in checksum form; a room draws its bots' addresses from them.</summary>
    public IReadOnlyList<string> BirdAddresses { get; init; } = [];
}
