using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Routines;
using Game.Match.Protocol;
using Gameplay;
using Rooms.Wire;
using Utils;

namespace Game.Match.Bird;

/// <summary>
/// A bird's gun: the reload between shots, the bursts (three bullets, four with a slingshot), the
/// sniper shot a sniper pack loads, and the local bullet copies every client makes from the shots
/// it hears of. The controlling client fires and announces each bullet; the others copy it, led
/// forward by the lag.
/// </summary>
[Serializable]
public sealed class BirdWeapon
{
    private readonly PlayerMove _bird;
    private bool _isSniperBulletActive;
    private bool _hasSlingShot;
    private bool _isBotFirstShoot = true;

    internal BirdWeapon(PlayerMove bird)
    {
        _bird = bird;
    }

    /// <summary>Seconds until the next shot is allowed (the designer value holds the first human shot back); each shot sets it to the cooldown.</summary>
    public float ShootTimeout { get; set; }

    public Bullet? BulletTemplate { get; set; }

    public SniperBullet? SniperBulletTemplate { get; set; }

    public bool IsSniperBulletActive => _isSniperBulletActive;

    /// <summary>Raised on the controlling client when the bird starts a shot (a burst or a sniper shot).</summary>
    public event Action<PlayerMove>? ShotStarted;

    /// <summary>This copy made a bullet (normal or sniper).</summary>
    public event Action? BulletFired;

    public event Action<bool>? SniperEyesChanged;

    /// <summary>The spawn ends: a slingshot among the power-ups makes the bursts four bullets long.</summary>
    internal void Arm(IReadOnlyList<Items> powerUps) => _hasSlingShot = powerUps.Contains(Items.Slingshot);

    /// <summary>
    /// One frame of the trigger on the controlling client: the reload counts down (a bot's first
    /// shot waits a random moment), and a requested shot starts when the gun is ready.
    /// </summary>
    internal void Tick(bool fire, bool autopilot, float dt)
    {
        var rules = _bird.Rules;
        ShootTimeout -= dt;
        if (autopilot && _isBotFirstShoot)
        {
            ShootTimeout = rules.BotFirstShotMin + (_bird.App.Random.NextSingle() * (rules.BotFirstShotMax - rules.BotFirstShotMin));
            _isBotFirstShoot = false;
        }

        if (fire && ShootTimeout <= 0)
        {
            ShootTimeout = rules.ShootCooldown;
            ShotStarted?.Invoke(_bird);
            _bird.StartRoutine(ShootPressed());
        }
    }

    private IEnumerator ShootPressed()
    {
        var manager = _bird.Manager;
        if (manager is null || !_bird.IsMine)
        {
            yield break;
        }

        var rules = _bird.Rules;
        var network = RelayNetwork.Current;
        if (_isSniperBulletActive)
        {
            SniperPackUsed();
            var id = DrawBulletId();
            if (!_bird.IsBot)
            {
                manager.LocalPlayerStats.Increase(StatsType.SniperShoot, 1);
            }

            var shot = new SniperShootEventData(_bird.Position, _bird.Rotation, id, network.Time, _bird.RelayViewId);
            network.RaiseEvent((byte)GameEvents.SniperShoot, shot.ToPayload(), addToRoomCache: false, webForward: false);
            manager.OnPlayerShoot();
            SniperShoot(id, shot.Position, shot.Rotation, 0f);
            yield break;
        }

        var random = _bird.App.Random;
        var bullets = _hasSlingShot ? rules.SlingshotBurstBullets : rules.BurstBullets;
        var damage = _hasSlingShot && random.NextSingle() < rules.SlingshotDoubleDamageChance ? 2 : 1;
        for (var i = 0; i < bullets; i++)
        {
            // Each bullet is announced only while this client still flies the bird: the match's end destroys the
            // bird's networked object at once and its scene object at the end of the frame, so the burst may resume
            // in between with no networked object to name.
            if (!_bird.IsAlive || !_bird.IsMine)
            {
                yield break;
            }

            var id = DrawBulletId();
            if (!_bird.IsBot)
            {
                manager.LocalPlayerStats.Increase(StatsType.Shoot, 1);
            }

            var shot = new ShootEventData(_bird.Position, _bird.Rotation, id, damage, network.Time, _bird.RelayViewId);
            network.RaiseEvent((byte)GameEvents.Shoot, shot.ToPayload(), addToRoomCache: false, webForward: false);
            Shoot(id, damage, shot.Position, shot.Rotation, 0f);
            manager.OnPlayerShoot();
            yield return new WaitForSecondsRealtime(rules.BurstInterval);
        }
    }

    // Uniform over the int range, lowest included, highest excluded; −1 stands for the ground.
    private int DrawBulletId()
    {
        var random = _bird.App.Random;
        int id;
        do
        {
            id = random.Next(int.MinValue, int.MaxValue);
        }
        while (id == HitEventData.GroundBulletId);
        return id;
    }

    /// <summary>Makes a local copy of a normal bullet, led forward by the lag.</summary>
    public void Shoot(int bulletId, int bulletDamage, Vector2 position, float rotation, float bulletLag)
    {
        if (BulletTemplate is null)
        {
            return;
        }

        var bullet = GameObject.Instantiate(BulletTemplate);
        Place(bullet, position, rotation, bulletLag);
        bullet.Initialize(_bird, bulletId, bulletDamage, bulletLag);
        BulletFired?.Invoke();
    }

    /// <summary>Makes a local copy of a sniper bullet, led forward by the lag, and plays the sniper sound.</summary>
    public void SniperShoot(int bulletId, Vector2 position, float rotation, float bulletLag)
    {
        if (SniperBulletTemplate is not null)
        {
            var bullet = GameObject.Instantiate(SniperBulletTemplate);
            Place(bullet, position, rotation, bulletLag);
            bullet.Initialize(_bird, bulletId, bulletLag);
            BulletFired?.Invoke();
        }

        _bird.Manager?.OnSniperShoot();
    }

    // A late copy starts where the bullet is by now: ahead along its heading by the lag.
    private void Place(BulletBase bullet, Vector2 position, float rotation, float bulletLag)
    {
        var offset = BirdFlight.Direction(rotation) * _bird.Rules.BulletPredictionSpeed * bulletLag;
        var log = _bird.App.Log;
        if (log.IsEnabled(LogLevel.Info))
        {
            log.Info($"Predicted bullet pos:{offset}");
        }

        bullet.Transform.Position = position + offset;
        bullet.Transform.Rotation = rotation;
    }

    /// <summary>A sniper pack loads a sniper shot: the human bird's shoot button shows the sniper face and every copy shows the sniper eyes.</summary>
    public void SniperPackCollected()
    {
        if (!_bird.IsBot)
        {
            _bird.Manager?.LocalPlayerStats.Increase(StatsType.SniperPackCollected, 1);
            _bird.Manager?.SetButtonImage(true);
        }

        _isSniperBulletActive = true;
        _bird.View.Rpc(RemoteCalls.SetSniperEyes, RpcTarget.All, true);
    }

    /// <summary>The sniper shot is gone (fired, or the bird died); the controller puts the normal face and eyes back.</summary>
    public void SniperPackUsed()
    {
        _isSniperBulletActive = false;
        if (_bird.IsMine)
        {
            if (!_bird.IsBot)
            {
                _bird.Manager?.SetButtonImage(false);
            }

            if (_bird.HasView)
            {
                _bird.View.Rpc(RemoteCalls.SetSniperEyes, RpcTarget.All, false);
            }
        }
    }

    /// <summary>"SetSniperEyes" (every copy).</summary>
    public void SetSniperEyes(bool enabled) => SniperEyesChanged?.Invoke(enabled);
}
