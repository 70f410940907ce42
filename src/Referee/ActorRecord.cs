namespace Referee;

/// <summary>What the referee keeps of one player: its power-ups as recorded at the start, sniper packs, strikes and flags.</summary>
internal sealed class ActorRecord
{
    /// <summary>The "powerUps" the player had when the match started; null until then.</summary>
    public byte[]? PowerUps { get; set; }

    /// <summary>Sniper packs collected by birds this player flies and not yet fired.</summary>
    public int SniperCharges { get; set; }

    /// <summary>The player's link went silent since its last sniper shot: a pack it collected may never have been told.</summary>
    public bool PacksMayBeMissed { get; set; }

    public Dictionary<string, int> Strikes { get; } = new(StringComparer.Ordinal);

    /// <summary>Each rule broken, with what was seen first.</summary>
    public Dictionary<string, string> Flags { get; } = new(StringComparer.Ordinal);
}
