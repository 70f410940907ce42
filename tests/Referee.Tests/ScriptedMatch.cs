using System.Numerics;
using Gameplay;
using Gameplay.Simulation;
using Rooms.Client;
using Rooms.TestKit;
using Rooms.Wire;

namespace Referee.Tests;

/// <summary>
/// A refereed room over the loopback room service whose players are scripted message by message, as the game's clients
/// send them: each flies one bird, parked where every shot reaches, and streams its state every 0.2 s unless its
/// link is silenced. The first player is the host; the match has started and every bird is alive.
/// </summary>
internal sealed class ScriptedMatch : IDisposable
{
    private static readonly Vector2 Spot = new(0, 5);

    private readonly TestRoomServer _server;
    private readonly SimulationWebHooks _webHooks = new();
    private readonly List<RoomClient> _clients = [];
    private readonly List<NetworkObject> _birds = [];
    private readonly List<List<string>> _refusals = [];
    private readonly HashSet<int> _silenced = [];
    private readonly Dictionary<int, Vector2> _parked = [];
    private int _sequence;
    private int _nextBullet = 1;
    private double _nextState;

    public ScriptedMatch(int players)
    {
        _server = TestRoomServer.Refereed(webHooks: _webHooks);
        var room = new Dictionary<string, object?> { [RoomProperties.Mode] = RoomProperties.ModeFfa, [RoomProperties.Ranked] = "false" };
        for (var i = 0; i < players; i++)
        {
            var client = _server.CreateClient("default:player-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var refusals = new List<string>();
            client.ErrorReceived += (code, message) =>
            {
                if (code == ErrorCode.NotAllowed)
                {
                    refusals.Add(message);
                }
            };
            client.Connect();
            Assert.True(_server.RunUntil(() => client.IsConnectedAndReady));
            client.JoinRandomOrCreateRoom(room, new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new(room) });
            Assert.True(_server.RunUntil(() => client.InRoom));
            _clients.Add(client);
            _refusals.Add(refusals);
        }

        var host = _clients[0];
        var controller = host.InstantiateRoomObject(MatchTemplates.MatchController, Vector3.Zero, Quaternion.Identity)!;
        foreach (var client in _clients)
        {
            _birds.Add(client.Instantiate("Bird", Vector3.Zero, Quaternion.Identity, new AvatarCreationData(false, null).ToPayload())!);
        }

        host.SetRoomProperties(new Dictionary<string, object?> { [RoomProperties.StartGameplay] = host.ServerTime + 0.1 });
        Run(0.3);
        host.Rpc(controller, RemoteCalls.StartGame, RpcTarget.AllBufferedViaServer);
        for (var i = 0; i < players; i++)
        {
            _clients[i].Rpc(_birds[i], RemoteCalls.Spawn, RpcTarget.All, new Vector3(Spot, 0), Quaternion.Identity);
        }

        Run(1.2);
    }

    public IReadOnlyCollection<RefereeFlag> Flags => _server.Referee!.Flags;

    public RelayViewId Bird(int player) => new(_birds[player].ViewId);

    /// <summary>What the room server refused of the player, in order.</summary>
    public IReadOnlyList<string> Refusals(int player) => _refusals[player];

    public object? RoomProperty(string key) => _clients[0].CurrentRoom!.CustomProperties.GetValueOrDefault(key);

    /// <summary>Steps virtual time; every player whose link speaks streams its bird's state on the way.</summary>
    public void Run(double seconds)
    {
        const double step = 0.01;
        for (var t = 0.0; t < seconds; t += step)
        {
            if (_server.Clock.Now >= _nextState)
            {
                _nextState = _server.Clock.Now + 0.2;
                for (var i = 0; i < _birds.Count; i++)
                {
                    if (!_silenced.Contains(i))
                    {
                        var state = new List<object?>();
                        new BirdStateData(_parked.GetValueOrDefault(i, Spot), 0, Vector2.Zero).WriteTo(state);
                        _clients[i].SendState(_birds[i], [_birds[i].ViewId, ++_sequence, state.ToArray()]);
                    }
                }
            }

            _server.Step(step);
        }
    }

    /// <summary>The player's bird is streamed at <paramref name="at"/> from now on instead of where every shot reaches.</summary>
    public void Park(int player, Vector2 at) => _parked[player] = at;

    /// <summary>The player's link says nothing (no state, no event) until <see cref="Speak"/>.</summary>
    public void Silence(int player) => _silenced.Add(player);

    public void Speak(int player) => _silenced.Remove(player);

    /// <summary>A bullet of the player's bird, fired now; answers its id.</summary>
    public int Shoot(int player)
    {
        var bullet = _nextBullet++;
        Raise(player, GameEvents.Shoot, new ShootEventData(Spot, 0, bullet, 1, _clients[player].ServerTime, Bird(player)).ToPayload());
        return bullet;
    }

    public void SniperShoot(int player) =>
        Raise(player, GameEvents.SniperShoot, new SniperShootEventData(Spot, 0, _nextBullet++, _clients[player].ServerTime, Bird(player)).ToPayload());

    /// <summary>The shooter's client reports its bullet's contact with the victim's bird.</summary>
    public void Hit(int shooter, int bullet, int victim) =>
        Raise(shooter, GameEvents.Hit, new HitEventData(bullet, 1, Bird(victim)).ToPayload());

    /// <summary>The shooter's client reports its bullet's contact with the victim's bird at this moment of the shared clock.</summary>
    public void HitNow(int shooter, int bullet, int victim) =>
        Raise(shooter, GameEvents.Hit, new HitEventData(bullet, 1, Bird(victim), _clients[shooter].ServerTime).ToPayload());

    /// <summary>The bird's controller sets its lives (naming the shooter of the hit that took them).</summary>
    public void Lives(int player, int lives, int? killer) =>
        Raise(player, GameEvents.SetLives, new SetLivesEventData(lives, killer is { } k ? Bird(k) : null, Bird(player)).ToPayload());

    public void Dies(int player, int? killer) =>
        Raise(player, GameEvents.PlayerDead, new PlayerDeadEventData(killer is { } k ? Bird(k) : null, Bird(player)).ToPayload());

    /// <summary>The player's client writes its bird's score, as it does after a kill.</summary>
    public void WritesScore(int player, int score) =>
        _clients[player].SetRoomProperties(new Dictionary<string, object?>
        {
            [RoomProperties.ScoreKey(Bird(player))] = score,
            [RoomProperties.ScoreChangeTimeKey(Bird(player))] = 1L,
        });

    /// <summary>The referee's report beside the player's "set-stats" call.</summary>
    public IReadOnlyDictionary<string, object?> Report(int player)
    {
        var userId = "default:player-" + player.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var before = _webHooks.Reports.Count;
        _clients[player].WebRpc(RemoteCalls.SetStats, new Dictionary<string, object?>());
        Assert.True(_server.RunUntil(() => _webHooks.Reports.Count > before));
        return _webHooks.Reports.Last(r => r.UserId == userId).Report;
    }

    public void Dispose() => _server.Dispose();

    private void Raise(int player, GameEvents code, object?[] payload)
    {
        Assert.DoesNotContain(player, _silenced);
        _clients[player].RaiseEvent((byte)code, payload);
    }
}
