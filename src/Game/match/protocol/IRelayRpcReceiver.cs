using Rooms.Client;

namespace Game.Match.Protocol;

/// <summary>A component that runs remote calls by name; false when the name is not its own.</summary>
public interface IRelayRpcReceiver
{
    bool TryInvokeRpc(string name, IReadOnlyList<object?> args, Player? sender);
}
