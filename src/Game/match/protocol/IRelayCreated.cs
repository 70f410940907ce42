namespace Game.Match.Protocol;

/// <summary>A component that runs the creation step of a networked object, with its creation data.</summary>
public interface IRelayCreated
{
    void OnRelayCreated(RelayView view, object?[]? data);
}
