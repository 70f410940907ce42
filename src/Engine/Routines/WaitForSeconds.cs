namespace Engine.Routines;

/// <summary>Waits this many seconds of game time (scaled). One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
