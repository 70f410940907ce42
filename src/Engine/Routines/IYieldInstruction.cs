namespace Engine.Routines;

/// <summary>A custom wait for routines: checked once per frame until <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
