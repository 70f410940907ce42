namespace Game.Match.Protocol;

/// <summary>A component with a state stream: written on the controller, read on every other copy.</summary>
public interface IRelayStateStream
{
    void WriteState(IList<object?> values);

    void ReadState(IReadOnlyList<object?> values, double sendTime, double now);
}
