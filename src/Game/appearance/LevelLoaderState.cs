namespace Game.Appearance;

/// <summary>The running client's transition target (the loader scene reads it when it starts).</summary>
public sealed class LevelLoaderState
{
    public string? TargetScene { get; set; }
}
