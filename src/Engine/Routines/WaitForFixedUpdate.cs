namespace Engine.Routines;

/// <summary>Resumes after the next physics step (after its contact callbacks).</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance (the type holds no state).</summary>
    public static WaitForFixedUpdate Instance { get; } = new();
}
