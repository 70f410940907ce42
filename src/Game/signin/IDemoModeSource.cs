namespace Game.Signin;

/// <summary>Whatever in the scene knows whether the update manifest enables the demo sign-in (the update checker).</summary>
public interface IDemoModeSource
{
    bool IsDemoModeEnabled { get; }
}
