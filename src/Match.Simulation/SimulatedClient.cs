using Engine;
using Game.Match.Protocol;
using Rooms.Client;

namespace Gameplay.Simulation;

/// <summary>One client of a simulated match: its engine, its room client and what it did.</summary>
public sealed class SimulatedClient
{
    private RoomManager? _manager;

    internal SimulatedClient(int index, App app, RoomClient client, RelayNetwork network, string userId)
    {
        Index = index;
        App = app;
        Client = client;
        Network = network;
        UserId = userId;
    }

    public int Index { get; }

    public App App { get; }

    public RoomClient Client { get; }

    public RelayNetwork Network { get; }

    public string UserId { get; }

    public bool WasHost { get; internal set; }

    /// <summary>True once this client left on purpose (the simulated departure).</summary>
    public bool Left { get; internal set; }

    public bool SawComplete { get; internal set; }

    /// <summary>Whether this client was the host when its match completed.</summary>
    public bool HostAtComplete { get; internal set; }

    public double? CompletedAt { get; internal set; }

    public int HostChangesSeen { get; internal set; }

    public bool SceneLoaded { get; internal set; }

    public List<Dictionary<string, object?>> SetStats { get; } = [];

    /// <summary>What the room server refused of this client's writes, events and calls, in order.</summary>
    public List<string> Refusals { get; } = [];

    /// <summary>The room properties as this client saw them when the match completed.</summary>
    public Dictionary<string, object?>? FinalRoomProperties { get; internal set; }

    /// <summary>The client's match controller while its match scene is loaded.</summary>
    public RoomManager? Manager
    {
        get => _manager is { IsDestroyed: false } manager ? manager : null;
        internal set => _manager = value;
    }

    /// <summary>Runs code on this client's main thread context (outside a frame).</summary>
    public T Run<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (App.Enter())
        {
            return action();
        }
    }

    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (App.Enter())
        {
            action();
        }
    }
}
