using Rooms.Client;

namespace Gameplay;

/// <summary>The rules of a match mode; a plain object owned by the match controller.</summary>
public abstract class ModeManager
{
    protected ModeManager()
    {
        Score = [];
        PlayerObjects = [];
    }

    /// <summary>The local player's user id of the room service.</summary>
    public string CurrentUserId { get; protected set; } = string.Empty;

    public bool GameStarted { get; set; }

    public bool GameCompleted { get; set; }

    /// <summary>Per user id; used only by the one-versus-one rules.</summary>
    public Dictionary<string, int> Score { get; }

    /// <summary>Every bird copy on this client, registered when it starts.</summary>
    public Dictionary<RelayViewId, PlayerMove> PlayerObjects { get; }

    public abstract void OnPlayerDied(RelayViewId player, RelayViewId? killer);

    public abstract void OnPlayerEnteredRoom(Player player);

    public abstract void OnPlayerLeftRoom(Player player);

    public abstract void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed);

    public abstract void Complete();

    public abstract void Start();

    /// <summary>
    /// A bird this client controls registered after the match started (its gameplay scene loaded late): it spawns as
    /// the others did at the start. Modes that spawn nobody at the start do nothing.
    /// </summary>
    public virtual void SpawnLate(RelayViewId id)
    {
    }

    public abstract void TickUpdate();

    /// <summary>The room service named a new host (this client or another).</summary>
    public virtual void OnMasterClientSwitched(Player newMaster)
    {
    }
}
