/*
 * Runs a free-for-all match by splitting the work: each client acts for the birds it controls, and
 * the host also drives the clock. The constructor puts the local bird, and on the host the bots,
 * into the room. TickUpdate then sends the start, the completion and the pickup drops, Start
 * spawns the locally controlled birds, and OnPlayerDied settles scores and queues a respawn. These
 * steps find birds in PlayerObjects, keyed by view id.
 */
using System.Collections;
using System.Numerics;
using Engine.Routines;
using Game.Match;
using Game.Match.Pickups;
using Rooms.Client;
using Rooms.Wire;

namespace Gameplay;

/// <summary>
/// Free-for-all rules: every client flies its own bird, the host also the bots; a kill earns a
/// point, a crash without a killer costs one (unless a memory-card charge is spent); dead birds
/// respawn after 2 seconds; the host drops a pickup every 10 seconds and ends the match after 180.
/// </summary>
public sealed class FFAMode : ModeManager
{
    private static MatchRules Rules => MatchRules.Standard;

    /// <summary>Creation data of a human bird.</summary>
    public static object?[] PlayerInstantiateData => AvatarCreationData.Human.ToPayload();

    private readonly RoomManager _manager;
    private readonly LocalPlayerStats _localPlayerStats;
    /// <summary>
    /// Birds whose respawn wait is running on this client; StartRespawn adds an id and Respawn
    /// removes it, so one bird never has two waits at once.
    /// </summary>
    private readonly HashSet<RelayViewId> _respawning = [];
    /// <summary>
    /// Seconds until the next drop. It counts down only while this client is host and the match has
    /// started, so a client that first becomes host mid-match begins with a full interval.
    /// </summary>
    private float _healthPackSpawnTime;

    public FFAMode(RoomManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
        _healthPackSpawnTime = Rules.PickupInterval;
        _localPlayerStats = manager.LocalPlayerStats;

        var network = manager.Network;
        network.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperties.Team] = PlayerProperties.TeamFfa });
        CurrentUserId = network.LocalPlayer?.UserId ?? string.Empty;

        network.Instantiate(manager.AvatarTemplateName, Vector3.Zero, Quaternion.Identity, PlayerInstantiateData, roomObject: false);

        if (network.IsMasterClient)
        {
            // A missing or non-string property becomes null, which parses to an empty list without
            // a warning; only text that is no JSON array gives null records.
            var text = network.RoomProperties.TryGetValue(RoomProperties.AiBirds, out var value) ? value as string : null;
            var records = BirdAIModel.TryFromJsonArray(text);
            if (records is null)
            {
                manager.App.Log.Warning("The bot list of the room is unreadable; the match runs without bots.");
                records = [];
            }

            foreach (var record in records)
            {
                // Bots are room objects, unlike the player's own bird, which lets OnPlayerLeftRoom
                // keep them when their controller leaves.
                network.Instantiate(manager.AvatarTemplateName, Vector3.Zero, Quaternion.Identity, new AvatarCreationData(true, record.ToJson()).ToPayload(), roomObject: true);
            }
        }
    }

    public override void Start()
    {
        // A repeated start ends here, so birds already in play are not spawned again.
        if (GameStarted)
        {
            return;
        }

        GameStarted = true;
        foreach (var (id, bird) in PlayerObjects.ToArray())
        {
            if (bird.IsMine)
            {
                SpawnPlayer(id);
            }
        }
    }

    public override void SpawnLate(RelayViewId id) => SpawnPlayer(id);

    /// <summary>Sends "Spawn" for a bird this client controls, at a random spot in the middle of the arena.</summary>
    public void SpawnPlayer(RelayViewId id)
    {
        // Checked at call time because Respawn arrives here after a wait, when the match may be
        // over or the bird gone or controlled elsewhere.
        if (GameCompleted || !PlayerObjects.TryGetValue(id, out var bird) || !bird.IsMine)
        {
            return;
        }

        var random = _manager.App.Random;
        // The upper bound of Next is exclusive: x is a whole number from -5 to 4, y from -3 to 2.
        var x = random.Next(-5, 5);
        var y = random.Next(-3, 3);
        bird.View.Rpc(RemoteCalls.Spawn, RpcTarget.All, new Vector3(x, y, 0), Quaternion.Identity);
    }

    public override void TickUpdate()
    {
        var network = _manager.Network;
        if (!network.IsMasterClient || !network.InRoom)
        {
            return;
        }

        if (!GameStarted)
        {
            var toStart = CurrentRoomExtensions.GetTimeToStart(network);
            if (toStart is <= 0)
            {
                _manager.View.Rpc(RemoteCalls.StartGame, RpcTarget.AllBufferedViaServer);
            }

            return;
        }

        if (!GameCompleted && CurrentRoomExtensions.GetTimeToEnd(network) is <= 0)
        {
            _manager.View.Rpc(RemoteCalls.Complete, RpcTarget.AllBufferedViaServer);
        }

        _healthPackSpawnTime -= _manager.App.Time.FixedDeltaTime;
        // With no pickups to draw from, the timer keeps falling below zero, and the first tick
        // that has one drops it at once.
        if (_healthPackSpawnTime <= 0 && _manager.Pickups.Count > 0 && !GameCompleted)
        {
            _healthPackSpawnTime = Rules.PickupInterval;
            var random = _manager.App.Random;
            var pickup = PickupCatalogue.Draw(_manager.Pickups, random);
            var x = random.Next(-10, 10);
            network.Instantiate(pickup.Template, new Vector3(x, Rules.PickupHeight, 0), Quaternion.Identity, null, roomObject: false);
        }
    }

    public override void OnPlayerDied(RelayViewId player, RelayViewId? killer)
    {
        // Both halves test IsMine, so of the clients handling a death only the one controlling the
        // bird writes its score.
        if (PlayerObjects.TryGetValue(player, out var dead) && dead.IsMine)
        {
            if (!dead.IsBot)
            {
                _localPlayerStats.Increase(StatsType.Death, 1);
            }

            var score = ScoreExtensions.GetScore(player);
            // The order matters: the charge is tried last, only when a point would really be lost.
            // At score 3 without a killer, a charge keeps 3 and no charge gives 2; at score 0 no
            // charge is touched.
            if (score >= 1 && killer is null && !dead.UseMemoryCardCharge())
            {
                ScoreExtensions.SetScore(player, score - 1);
            }

            StartRespawn(dead);
        }

        if (killer is { } killerId && PlayerObjects.TryGetValue(killerId, out var killerBird) && killerBird.IsMine)
        {
            if (!killerBird.IsBot)
            {
                _localPlayerStats.Increase(StatsType.Kill, 1);
            }

            ScoreExtensions.AddScore(killerId, 1);
        }
    }

    private void StartRespawn(PlayerMove bird)
    {
        var id = bird.RelayViewId;
        if (!_respawning.Add(id))
        {
            return;
        }

        _manager.OnRespawnStarted(bird, Rules.RespawnDelay);
        _manager.StartRoutine(Respawn(id));
    }

    private IEnumerator Respawn(RelayViewId id)
    {
        yield return new WaitForSecondsRealtime(Rules.RespawnDelay);
        // Removed before spawning, so the bird's next death can queue a new wait.
        _respawning.Remove(id);
        SpawnPlayer(id);
    }

    /// <summary>
    /// A new host takes the bots over; a bot that died or was spawning under the old host would
    /// otherwise never come back, so the new host respawns every dead bird it now controls.
    /// </summary>
    public override void OnMasterClientSwitched(Player newMaster)
    {
        // Only the client that has become host goes on; before the start there is nothing to
        // revive, since Start spawns the birds.
        if (!GameStarted || GameCompleted || !_manager.Network.IsMasterClient)
        {
            return;
        }

        foreach (var bird in PlayerObjects.Values.ToArray())
        {
            if (bird.IsBot && bird.IsMine && !bird.IsAlive && !bird.IsSpawning)
            {
                StartRespawn(bird);
            }
        }
    }

    public override void Complete()
    {
        var network = _manager.Network;
        // Loops over a copy, so destroying a bird may change the registry without breaking the
        // enumeration.
        foreach (var bird in PlayerObjects.Values.ToArray())
        {
            if (bird.IsMine)
            {
                network.Destroy(bird.GameObject);
            }
        }

        if (network.IsMasterClient)
        {
            _manager.StartRoutine(CloseRoom());
        }
        else
        {
            network.LeaveRoom(becomeInactive: true);
        }
    }

    private IEnumerator CloseRoom()
    {
        // Gives the other clients a second to leave by themselves through Complete; those still
        // present are then disconnected. The host leaves last, as closing connections and
        // destroying objects are done from inside the room.
        yield return new WaitForSecondsRealtime(1f);
        var network = _manager.Network;
        foreach (var player in network.Players.ToArray())
        {
            if (!player.IsLocal)
            {
                network.CloseConnection(player);
            }
        }

        network.DestroyAll();
        network.LeaveRoom(becomeInactive: true);
    }

    public override void OnPlayerEnteredRoom(Player player)
    {
    }

    public override void OnPlayerLeftRoom(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);

        // A player whose connection dropped stays, inactive, for the room's time-to-live and may come back to its
        // bird; the bird leaves the registry only when the player leaves for good.
        if (player.IsInactive)
        {
            return;
        }

        foreach (var (id, bird) in PlayerObjects.ToArray())
        {
            // Room objects are skipped even if the leaving player's number is on them, so bots
            // stay registered for the next host.
            if (!bird.View.IsRoomObject && bird.View.OwnerActorNumber == player.ActorNumber)
            {
                PlayerObjects.Remove(id);
            }
        }
    }

    public override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
    }
}
