/*
 * Runs a two-player match against a clock shared through the room. The host sends the start call
 * once two players are present, Start then hands out teams and zeroes the scores, and TickUpdate
 * derives the time left from the room's start time while the host also drops health packs. A
 * player leaving makes the remaining client send the Complete call, and Complete removes the local
 * birds, leaves the room and announces the winner. GameStarted and GameCompleted, inherited from
 * the base class, gate these steps.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Game.Match.Pickups;
using Rooms.Client;
using Rooms.Wire;

namespace Gameplay;

/// <summary>
/// One-versus-one rules, selected by a room whose "mode" is "1vs1": the match starts when a
/// second player enters, the host plays red and the other blue, and the clock runs from the
/// room's "starttime".
/// </summary>
public sealed class OneToOneMode : ModeManager
{
    public const float PickupHeight = 25f;
    public const double MatchLength = 303;

    /// <summary>
    /// Counts down only on the host and is not shared, so a client that becomes host continues from
    /// its own remaining value.
    /// </summary>
    private readonly RoomManager _manager;
    private float _healthpackSpawnTime;

    public OneToOneMode(RoomManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
        _healthpackSpawnTime = 10f;
        // Read once at construction; it stays empty if the network has no local player at that
        // moment.
        CurrentUserId = manager.Network.LocalPlayer?.UserId ?? string.Empty;
    }

    public float HealthpackSpawnTime => _healthpackSpawnTime;

    public static Vector3 RedSpawnPosition => new(-4, 5, 0);

    public static Vector3 BlueSpawnPosition => new(4, 5, 0);

    public override void OnPlayerEnteredRoom(Player player)
    {
        var network = _manager.Network;
        // The exact count of two keeps a later entry from sending the start again, and the host
        // check leaves one sender. The room is closed before the start call goes out.
        if (network.Players.Count == 2 && network.IsMasterClient)
        {
            network.SetRoomOpen(false);
            _manager.View.Rpc(RemoteCalls.StartGame, RpcTarget.AllBufferedViaServer);
        }
    }

    public override void Start()
    {
        var network = _manager.Network;
        foreach (var player in network.Players)
        {
            // Only the host writes teams, so IsLocal here means the host itself, which becomes
            // red. The score reset below runs on each client for its own table.
            if (network.IsMasterClient)
            {
                var team = player.IsLocal ? PlayerProperties.TeamRed : PlayerProperties.TeamBlue;
                network.SetPlayerProperties(player, new Dictionary<string, object?> { [PlayerProperties.Team] = team });
            }

            Score[player.UserId] = 0;
        }
    }

    /// <summary>The time left changed, as whole seconds ("F0").</summary>
    public event Action<string>? TimeLeftChanged;

    /// <summary>The match is ending: the cancel button, the score and the time go, the wait text and the go-to-menu button come.</summary>
    public event Action? Ending;

    /// <summary>The winner's text ("Red player win!", "Blue player win!" or "Pare!").</summary>
    public event Action<string>? WinnerDecided;

    public override void TickUpdate()
    {
        var network = _manager.Network;
        // Until the match has started and the room holds a readable start time, neither the clock
        // nor the pickup timer moves.
        if (!GameStarted || !network.RoomProperties.TryGetValue(RoomProperties.StartTime, out var value) || !PayloadReader.TryDouble(value, out var startTime))
        {
            return;
        }

        // The time left is computed from room time instead of being counted down, so it does not
        // drift with missed ticks. With a start time of 1000 and a network time of 1100 it is 1000
        // - 1100 + 303 = 203, shown as "203".
        var timeLeft = startTime - network.Time + MatchLength;
        MatchNotify.Raise(_manager.App, TimeLeftChanged, timeLeft.ToString("F0", CultureInfo.InvariantCulture));
        if (timeLeft < 0 && !GameCompleted)
        {
            GameCompleted = true;
            if (network.IsMasterClient)
            {
                _manager.View.Rpc(RemoteCalls.Complete, RpcTarget.All);
                return;
            }
        }

        if (network.IsMasterClient)
        {
            // Subtracts one fixed step per call, so this method must be called once per fixed step
            // for the interval of 10 to hold.
            _healthpackSpawnTime -= _manager.App.Time.FixedDeltaTime;
            // If the health pack is not among the match's pickups, the timer keeps falling below
            // zero, and a pack drops on the first tick after it is added.
            if (_healthpackSpawnTime <= 0 && _manager.Pickups.Contains(PickupCatalogue.HealthPack))
            {
                _healthpackSpawnTime = 10f;
                var x = _manager.App.Random.Next(-10, 10);
                network.Instantiate(PickupCatalogue.HealthPack.Template, new Vector3(x, PickupHeight, 0), Quaternion.Identity, null, roomObject: false);
            }
        }
    }

    public override void OnPlayerLeftRoom(Player player)
    {
        if (!GameCompleted)
        {
            _manager.View.Rpc(RemoteCalls.Complete, RpcTarget.All);
        }
    }

    public override void Complete()
    {
        MatchNotify.Raise(_manager.App, Ending);
        if (GameCompleted)
        {
            return;
        }

        GameCompleted = true;
        var network = _manager.Network;
        // Iterates over a copy, so destroying a bird may change PlayerObjects without breaking the
        // loop. Birds controlled by other clients are left to them.
        foreach (var bird in PlayerObjects.Values.ToArray())
        {
            if (bird.IsMine)
            {
                network.Destroy(bird.GameObject);
            }
        }

        // The winner must be worked out before leaving, because WinnerText reads the room's player
        // list.
        var winner = WinnerText();
        network.LeaveRoom(becomeInactive: true);
        MatchNotify.Raise(_manager.App, WinnerDecided, winner);
    }

    /// <summary>"Red player win!", "Blue player win!" or "Pare!" from the team sums of <see cref="ModeManager.Score"/>.</summary>
    public string WinnerText()
    {
        var blue = 0;
        var red = 0;
        foreach (var player in _manager.Network.Players)
        {
            // A player with no team counts for neither side, and a missing score counts as 0. Only
            // players still listed in the room are summed.
            var team = player.CustomProperties.TryGetValue(PlayerProperties.Team, out var t) ? t as string : null;
            var score = Score.TryGetValue(player.UserId, out var s) ? s : 0;
            if (team == PlayerProperties.TeamBlue)
            {
                blue += score;
            }
            else if (team == PlayerProperties.TeamRed)
            {
                red += score;
            }
        }

        // Red 2 against blue 1 gives "Red player win!"; equal sums, including 0 against 0, fall
        // through to "Pare!".
        return blue < red ? "Red player win!" : red < blue ? "Blue player win!" : "Pare!";
    }

    public override void OnPlayerDied(RelayViewId player, RelayViewId? killer)
    {
    }

    public override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
    }
}
