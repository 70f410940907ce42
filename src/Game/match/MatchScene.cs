/*
 * Assembles the gameplay scene in code and hands the finished pieces back to the caller. Register
 * ties Build to the scene manager, so a load of the scene runs Build and then passes its Parts to
 * the optional configure callback. Build works in dependency order: collision layers, bullet
 * templates, the bird that refers to them, the match controller with its pickups, the ground, and
 * the camera that is linked to the controller. AddPickup extends the controller's pickup list, and
 * both it and Build register templates by name with the RelayNetwork service when one is
 * available.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Match.Pickups;
using Game.Match.Protocol;
using Gameplay;

namespace Game.Match;

/// <summary>
/// Builds the logic of the gameplay scene: the match controller, the bird, bullet and pickup
/// templates, the ground and the camera. The drawing (sprites, heads-up display, sounds) is
/// added on top by the scene's presentation.
/// </summary>
public static class MatchScene
{
    public const string Name = "Gameplay";

    public const float BirdRadius = 0.45f;
    public const float BulletRadius = 0.12f;
    public const float PackSize = 0.8f;
    public const float PickupLifeTime = 20f;

    /// <summary>What one build of the scene made, for the presentation and for tests.</summary>
    public sealed class Parts
    {
        public required RoomManager Manager { get; init; }

        public required GameObject BirdTemplate { get; init; }

        public required Bullet BulletTemplate { get; init; }

        public required SniperBullet SniperBulletTemplate { get; init; }

        /// <summary>One template per pickup kind of the catalogue, in its order.</summary>
        public required IReadOnlyList<PackBase> PickupTemplates { get; init; }

        public required Camera Camera { get; init; }
    }

    /// <summary>Registers the scene with the client's scene manager; <paramref name="configure"/> runs after each build.</summary>
    public static void Register(App app, WorldBounds? bounds = null, Action<Parts>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Scenes.Register(Name, _ =>
        {
            // Bounds left out at registration fall back to the default world here, and each run of
            // this callback makes its own set of objects and Parts.
            var parts = Build(app, bounds ?? WorldBounds.Default);
            configure?.Invoke(parts);
        });
    }

    public static Parts Build(App app, WorldBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(bounds);
        // Bird, bullet, pickup and ground collisions depend on this table: it first switches off
        // each pair among the four layers, then allows only those with a bird. A new layer needs
        // an entry there as well.
        MatchLayers.Apply(app.Physics);
        // Without a relay service the scene is still built; only the registrations by name are
        // skipped.
        var network = app.Services.TryGet<RelayNetwork>(out var found) ? found : null;

        var bullet = GameObject.CreateTemplate("Bullet");
        bullet.Layer = MatchLayers.Bullet;
        var bulletCollider = bullet.AddComponent<CircleCollider2D>();
        bulletCollider.Radius = BulletRadius;
        bulletCollider.IsTrigger = true;
        var bulletComponent = bullet.AddComponent<Bullet>();

        var sniperBullet = GameObject.CreateTemplate("SniperBullet");
        sniperBullet.Layer = MatchLayers.Bullet;
        var sniperCollider = sniperBullet.AddComponent<CircleCollider2D>();
        sniperCollider.Radius = BulletRadius;
        sniperCollider.IsTrigger = true;
        var sniperComponent = sniperBullet.AddComponent<SniperBullet>();
        // The sniper bullet takes its lifetime from the match rules, while the plain bullet
        // template keeps whatever its own class sets.
        sniperComponent.LifeTime = MatchRules.Standard.SniperBulletLifeTime;

        var bird = GameObject.CreateTemplate("Bird");
        bird.Layer = MatchLayers.Bird;
        bird.AddComponent<RelayView>();
        var body = bird.AddComponent<Rigidbody2D>();
        body.Velocity = Vector2.Zero;
        var birdCollider = bird.AddComponent<CircleCollider2D>();
        birdCollider.Radius = BirdRadius;
        var move = bird.AddComponent<PlayerMove>();
        // The bird keeps references to both bullet components, which is why the bullet templates
        // are made before it.
        move.BulletTemplate = bulletComponent;
        move.SniperBulletTemplate = sniperComponent;
        move.WorldBounds = bounds;
        move.MaxSpeed = 5f;
        move.ShootTimeout = 1f;


        var controller = new GameObject("RoomManager");
        var view = controller.AddComponent<RelayView>();
        controller.AddComponent<LocalPlayerStats>();
        var manager = controller.AddComponent<RoomManager>();
        manager.AvatarTemplateName = bird.Name;
        // The list must be set before AddPickup runs, because AddPickup reads it and appends to
        // it. ToArray on the next line matters too: Select is lazy, so without it no pickup would
        // be created or added during the build.
        manager.Pickups = [];
        var pickups = PickupCatalogue.All.Select(kind => AddPickup(manager, kind)).ToArray();

        var ground = new GameObject("Ground");
        ground.Layer = MatchLayers.Ground;
        // The ground is 1 high and centred 0.5 below the bottom bound, so its top edge lies
        // exactly on that bound. The extra 4 in width reaches 2 past each side: bounds from -10 to
        // 10 give a ground 24 wide, from -12 to 12.
        ground.Transform.Position = new Vector2((bounds.Left + bounds.Right) / 2f, bounds.Bottom - 0.5f);
        var groundCollider = ground.AddComponent<BoxCollider2D>();
        groundCollider.Size = new Vector2(bounds.Right - bounds.Left + 4f, 1f);
        groundCollider.IsTrigger = true;
        ground.AddComponent<Ground>();

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 4.5f;
        var follow = cameraObject.AddComponent<CameraMovement>();
        follow.WorldBounds = bounds;
        // FitCameraSize looks up the Camera on its own object in Awake, so the Camera component is
        // added first. Its Fit then replaces the 4.5 set above with a size for the window.
        cameraObject.AddComponent<FitCameraSize>();
        var boundary = cameraObject.AddComponent<EnemyAvatarBoundary>();
        boundary.Camera = camera;

        manager.Camera = camera;
        follow.Manager = manager;

        if (network is not null)
        {
            // This name is the one given to the manager as AvatarTemplateName; the two must stay
            // equal for the avatar to be found.
            network.RegisterTemplate(bird.Name, bird);
            network.RegisterMatchController(view);
        }

        return new Parts
        {
            Manager = manager,
            BirdTemplate = bird,
            BulletTemplate = bulletComponent,
            SniperBulletTemplate = sniperComponent,
            PickupTemplates = pickups,
            Camera = camera,
        };
    }

    /// <summary>
    /// Makes a pickup kind's networked template, registers it with the room service and adds the
    /// kind to what the match drops and listens for; the template of the kind's class is returned.
    /// </summary>
    public static PackBase AddPickup(RoomManager manager, PickupInfo info)
    {
        // The manager must already have a Pickups list, since it is searched and copied below.
        // Build calls this for the catalogue's kinds; a further kind can be added the same way
        // afterwards.
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(info);
        var pack = GameObject.CreateTemplate(info.Template);
        pack.Layer = MatchLayers.Pickup;
        pack.AddComponent<RelayView>();
        var collider = pack.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(PackSize, PackSize);
        collider.IsTrigger = true;
        var component = info.AddTo(pack);
        pack.AddComponent<TemporaryObject>().LifeTime = PickupLifeTime;
        if (manager.App.Services.TryGet<RelayNetwork>(out var network))
        {
            network.RegisterTemplate(info.Template, pack);
        }

        // A kind already listed is not added again, though a repeated call still makes and
        // registers another template. The list is replaced by a new one rather than changed in
        // place, so a reference taken earlier does not see the addition.
        if (!manager.Pickups.Contains(info))
        {
            manager.Pickups = [.. manager.Pickups, info];
        }

        return component;
    }
}
