namespace Game.Tests.Server.Support;

/// <summary>Game time in seconds, moved by the test.</summary>
internal sealed class ManualClock
{
    public float Now { get; set; }
}
