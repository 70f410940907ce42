namespace Engine.Routines;

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance (the type holds no state).</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
