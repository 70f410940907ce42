namespace Engine.Routines;

/// <summary>Waits this many seconds of real time (not scaled). One instance may be yielded again and again.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
