using System.Numerics;
using Engine;
using Game.Match;
using Game.Match.Protocol;
using Rooms.Wire;

namespace Gameplay.Simulation;

/// <summary>
/// The modified client of a match: an ordinary game client whose match code runs as it would, plus, every frame, the
/// one thing of its <see cref="CheatMode"/> that an honest client never writes. It wraps any client's engine (one of
/// the simulation's, or the game process of `play --cheat`) and counts the refusals the room server sends it.
/// </summary>
public sealed class MatchCheat
{
    private readonly App _app;
    private RelayNetwork? _network;
    private double _next;
    private bool _forged;

    public MatchCheat(App app, CheatMode mode)
    {
        ArgumentNullException.ThrowIfNull(app);
        _app = app;
        Mode = mode;
        Attach();
    }

    public CheatMode Mode { get; }

    /// <summary>The room server's refusals of what this client wrote, in order.</summary>
    public List<string> Refusals { get; } = [];

    /// <summary>Cheats (at its own pace) once the match runs; runs after every frame of the simulation.</summary>
    public void Step()
    {
        using (_app.Enter())
        {
            Cheat();
        }
    }

    // A game process installs its client's network when it first goes online; its refusals count from then on.
    private void Attach()
    {
        if (_network is not null || !_app.Services.TryGet<RelayNetwork>(out var network))
        {
            return;
        }

        _network = network;
        network.Client.ErrorReceived += (code, message) =>
        {
            if (code == ErrorCode.NotAllowed)
            {
                Refusals.Add(message);
            }
        };
    }

    private void Cheat()
    {
        Attach();
        if (_network is not { } network || RoomManager.Current is not { } manager
            || manager.CurrentMode is not { GameStarted: true, GameCompleted: false } mode
            || manager.FindLocalHumanBird() is not { } bird)
        {
            return;
        }

        var now = network.Time;
        switch (Mode)
        {
            case CheatMode.Godmode when bird.IsAlive && bird.Health < FullLives(bird):
                bird.SetLives(FullLives(bird), null);
                break;
            case CheatMode.Speed:
                bird.MaxSpeed = 2 * MatchRules.Standard.MaxSpeed;
                break;
            case CheatMode.RapidFire:
                bird.ShootTimeout = Math.Min(bird.ShootTimeout, 0.4f);
                break;
        }

        if (now < _next)
        {
            return;
        }

        _next = now + 1;
        switch (Mode)
        {
            case CheatMode.Score:
                ScoreExtensions.SetScore(network, bird.RelayViewId, 777);
                if (!_forged && CurrentRoomExtensions.GetTimeToEnd(network) is < 10)
                {
                    _forged = true;
                    network.WebRpc(RemoteCalls.SetStats, new SetStatsPayload(
                        network.RoomName, [0, 2331, 0, 777, 2331, 0, 0], 777, [], new Dictionary<string, int>()).ToPayload());
                }

                break;
            case CheatMode.Grief:
                foreach (var (id, other) in mode.PlayerObjects)
                {
                    if (!other.IsBot && other != bird)
                    {
                        ScoreExtensions.SetScore(network, id, -500);
                    }
                }

                break;
            case CheatMode.FarHits:
                ClaimFarHit(network, mode, bird);
                break;
            case CheatMode.ShortMatch when network.IsMasterClient && CurrentRoomExtensions.GetTimeToEnd(network) is > 170:
                network.SetRoomProperties(new Dictionary<string, object?> { [RoomProperties.StartGameplay] = now - MatchClock.MatchDuration });
                manager.View.Rpc(RemoteCalls.Complete, RpcTarget.AllBufferedViaServer);
                break;
        }
    }

    private static int FullLives(PlayerMove bird) =>
        MatchRules.Standard.BaseLives + PowerUpExtensions.GetPowerUps(bird).Count(p => p is Utils.Items.WoodenShield or Utils.Items.FeebleStickShield or Utils.Items.GuardiansShield);

    // A live bullet of its own is claimed to have struck the bird farthest from it.
    private static void ClaimFarHit(RelayNetwork network, ModeManager mode, PlayerMove bird)
    {
        var bullet = GameObject.FindObjectsOfType<BulletBase>().FirstOrDefault(b => b.Owner == bird);
        if (bullet is null)
        {
            return;
        }

        var victim = mode.PlayerObjects.Values.Where(b => b != bird && b.IsAlive)
            .OrderByDescending(b => Vector2.Distance(b.Position, bullet.Transform.Position)).FirstOrDefault();
        if (victim is not null && Vector2.Distance(victim.Position, bullet.Transform.Position) > 8)
        {
            network.RaiseEvent((byte)GameEvents.Hit, new HitEventData(bullet.Id, bullet.Damage, victim.RelayViewId).ToPayload(), addToRoomCache: false, webForward: false);
        }
    }
}
