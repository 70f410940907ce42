namespace Utils;

/// <summary>Offered by a component of a scene that the loading transition should wait for.</summary>
public interface ILevelReady
{
    bool IsLevelReady { get; }
}
