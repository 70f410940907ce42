/*
 * Gives the match logic its look and sound. Register wraps MatchScene.Register, whose callback
 * passes the match objects to Present; this dresses the bird, bullet and pickup templates, builds
 * the arena strips and the enemy markers, wires the sounds and ends with GameplayHud. The look
 * goes on templates and not on single birds, so it has to be in place before copies are made from
 * them. Depth comes from sorting orders spread over the helpers, from -100 for the sky to the
 * markers at 40 and up, so a new layer has to be fitted into that range.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Appearance;
using Game.Match;
using Game.MatchUi;
using Gameplay;
using UI;

namespace Game.Scenes;

/// <summary>
/// The "Gameplay" scene's presentation, built in code over the match logic: the arena layers, the
/// look of birds, bullets and pickups, the off-screen markers, the header with the scoreboard, the
/// live stats and the time left, the joystick and the fire button, the start, respawn and end screens,
/// and the sounds.
/// </summary>
public static class GameplayScene
{
    /// <summary>How far above the arena's bottom the grass is drawn: a bird crashes when its body reaches it.</summary>
    public const float GrassTopAboveBottom = 0.2f;

    /// <summary>How much ground the camera shows under the grass at its lowest.</summary>
    public const float GroundShownBelowGrass = 2.0f;

    /// <summary>
    /// The optional configure callback runs after Present, so it sees the finished scene and can
    /// override what was set here.
    /// </summary>
    public static void Register(App app, Action<MatchScene.Parts>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        MatchScene.Register(app, configure: parts =>
        {
            Present(app, parts);
            configure?.Invoke(parts);
        });
    }

    /// <summary>
    /// Expects GameplayArt to be in the app's services already, as it is fetched without a factory.
    /// Each call adds objects, so call it once per set of parts.
    /// </summary>
    public static void Present(App app, MatchScene.Parts parts)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(parts);
        var art = app.Services.Get<GameplayArt>();
        var manager = parts.Manager;
        parts.Camera.BackgroundColor = Color.FromHex("#8FD3F4FF");
        BuildArena(parts, art);
        DressBird(parts.BirdTemplate, art);
        DressBullet(parts.BulletTemplate.GameObject, art.GameplaySprite("Bullet"), 0.6f);
        DressBullet(parts.SniperBulletTemplate.GameObject, art.GameplaySprite("SniperBullet"), 0.8f);
        foreach (var pickup in parts.PickupTemplates)
        {
            DressPack(pickup.GameObject, art.GameplaySprite(pickup.Info.Sprite));
        }

        var markers = new GameObject("Enemy Markers").AddComponent<EnemyMarkersView>();
        markers.Manager = manager;
        markers.Template = BuildMarker(art);
        markers.Camera = parts.Camera;
        markers.Boundary = parts.Camera.GetComponent<EnemyAvatarBoundary>();

        var audioObject = new GameObject("Match Sounds");
        var source = audioObject.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = app.Audio.Mixer.Sfx;
        var sounds = audioObject.AddComponent<MatchAudioView>();
        sounds.Manager = manager;
        sounds.AudioSource = source;
        sounds.ShootClip = art.Clip("ShootClip");
        sounds.HealClip = art.Clip("HealClip");
        sounds.HitClip = art.Clip("HitClip");
        sounds.PlayerHitClip = art.Clip("PlayerHitClip");
        sounds.PlayerDiedClip = art.Clip("PlayerDiedClip");
        sounds.PlayerCrashedClip = art.Clip("PlayerCrashedClip");
        sounds.SniperCollectedClip = art.Clip("SniperCollectedClip");
        sounds.SniperShoot = art.Clip("SniperShoot");
        sounds.GuardiansShieldClip = art.Clip("GuardiansShieldClip");
        sounds.FeebleStickShieldClip = art.Clip("FeebleStickShieldClip");
        sounds.WoodenShieldClip = art.Clip("WoodenShieldClip");

        new GameObject("App Volume").AddComponent<AppVolume>();
        var music = new GameObject("Background Sound");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.OutputAudioMixerGroup = app.Audio.Mixer.Music;
        musicSource.Loop = true;
        musicSource.Clip = art.Clip("DefaultClip");
        var background = music.AddComponent<BackgroundSound>();
        background.DefaultClip = art.Clip("DefaultClip");
        background.GameplayClip = art.Clip("GameplayClip");
        background.GameStartClip = art.Clip("GameStartClip");

        GameplayHud.Build(app, parts, art);
    }

    /// <summary>
    /// Builds the backdrop from far to near. Sorting orders climb from -100 for the sky to -60 for
    /// the ground while the parallax factors fall from 1 to 0, so the sky stays with the camera and
    /// the ground stays with the world.
    /// </summary>
    private static void BuildArena(MatchScene.Parts parts, GameplayArt art)
    {
        // The bird's bounds are used so that the drawn arena matches where birds can fly; the
        // default applies when the template has no PlayerMove.
        var bounds = parts.BirdTemplate.GetComponent<PlayerMove>()?.WorldBounds ?? WorldBounds.Default;
        var arena = new GameObject("Arena");
        var sky = new GameObject("Sky", arena.Transform);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = art.Sprite(GameplayArt.Arena + "Sky.png");
        skyRenderer.SortingOrder = -100;
        var follow = sky.AddComponent<ParallaxLayer>();
        follow.Camera = parts.Camera;
        follow.Factor = 1f;
        follow.FillView = true;

        Strip(arena.Transform, parts.Camera, art.Sprite(GameplayArt.Arena + "Clouds.png"), "Clouds", bounds, 6.5f, -90, 0.7f);
        // The drawn grass is where a bird crashes: its top sits just under the height at which a
        // bird's body touches the ground, and the camera may look below the arena's bottom to show
        // the ground under it (a bird can fly no lower than the bottom).
        var ground = art.Sprite(GameplayArt.Arena + "Ground.png");
        // The hills and the camera's floor are measured from this height too. With a bottom of -5
        // the grass top is at -4.8 and the camera's floor at -6.8.
        var grassTop = bounds.Bottom + GrassTopAboveBottom;
        Strip(arena.Transform, parts.Camera, art.Sprite(GameplayArt.Arena + "HillsFar.png"), "Hills Far", bounds, grassTop + 0.9f, -80, 0.45f);
        Strip(arena.Transform, parts.Camera, art.Sprite(GameplayArt.Arena + "HillsNear.png"), "Hills Near", bounds, grassTop - 0.1f, -70, 0.2f);
        // A tile is placed by its middle, so half its height is taken off to bring its top edge to
        // grassTop: a sprite 4 high is centred 2 below. For a missing sprite the 0 does not
        // matter, as Strip draws nothing then.
        Strip(arena.Transform, parts.Camera, ground, "Ground Art", bounds, grassTop - ((ground?.Size.Y ?? 0f) / 2f), -60, 0f);
        if (parts.Camera.GetComponent<CameraMovement>() is { } camera)
        {
            // The camera gets bounds of its own with a lower floor; the bird's are not changed.
            // The last two arguments are distances, so the player limits are turned back into
            // margins: with Right 20 and PlayerRight 19 the margin passed is 1.
            camera.WorldBounds = new WorldBounds(bounds.Right, bounds.Left, bounds.Top, grassTop - GroundShownBelowGrass, bounds.Right - bounds.PlayerRight, bounds.Top - bounds.PlayerTop);
        }
    }

    /// <summary>
    /// Repeats one sprite sideways at height y to cover the arena and 12 units beyond each side. A
    /// missing sprite leaves the layer out instead of failing.
    /// </summary>
    private static void Strip(Transform parent, Camera camera, Sprite? sprite, string name, WorldBounds bounds, float y, int order, float parallax)
    {
        if (sprite is null)
        {
            return;
        }

        var strip = new GameObject(name, parent);
        strip.Transform.Position = new Vector2(0, y);
        var width = sprite.Size.X;
        var from = bounds.Left - 12f;
        var to = bounds.Right + 12f;
        // Neighbours overlap by 0.02 so that no seam shows. The sprite must be wider than that, or
        // x would not advance. From -32 to 32 with a width of 10, tiles start at -32 and step 9.98
        // while x is below 42, which makes eight, the last at 37.86.
        for (var x = from; x < to + width; x += width - 0.02f)
        {
            var tile = new GameObject(name + " Tile", strip.Transform);
            tile.Transform.LocalPosition = new Vector2(x, 0);
            var renderer = tile.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = order;
        }

        // A factor of 0, as for the ground, means no ParallaxLayer: the strip stays fixed in the
        // world.
        if (parallax > 0)
        {
            var layer = strip.AddComponent<ParallaxLayer>();
            layer.Camera = camera;
            layer.Factor = parallax;
        }
    }

    /// <summary>
    /// Adds child objects and views to the bird template. The orders decide what covers what:
    /// pickups 8, bird 10, shield and smoke 19, fire 20, muzzle 21, bullets 25, explosion 30.
    /// </summary>
    private static void DressBird(GameObject bird, GameplayArt art)
    {
        var visuals = new GameObject("Visuals", bird.Transform);
        var renderer = BirdRendererLayers.AddTo(visuals, sortingOrder: 10);
        renderer.RenderBackground = false;
        renderer.SniperEyesSprite = art.GameplaySprite("SniperEyes");
        renderer.IsTrailOn = true;
        BirdRendererLayers.AddShield(bird, sortingOrder: 19);

        var effects = bird.AddComponent<BirdEffectsView>();
        effects.SmokeParticles = Emitter(bird, "Smoke", art.GameplaySprite("Smoke"), Color.FromHex("#5A5A5ACC"), 14f, 1.2f, 0.45f, 0.9f, 19);
        effects.FireParticles = Emitter(bird, "Fire", art.GameplaySprite("Fire"), Color.FromHex("#FF9A2EFF"), 22f, 0.5f, 0.35f, 0.1f, 20);
        // The muzzle flash turns the shared continuous emitter into a single puff: rate 0, a burst
        // of 3, no loop, and a spot ahead of the bird instead of behind its centre.
        var muzzle = Emitter(bird, "Muzzle", art.GameplaySprite("Muzzle"), Color.FromHex("#FFF2A8FF"), 0f, 0.12f, 0.5f, 0.2f, 21);
        muzzle.BurstCount = 3;
        muzzle.Loop = false;
        muzzle.Duration = 0.1f;
        muzzle.StartSpeed = 0.5f;
        muzzle.Transform.LocalPosition = new Vector2(0.55f, 0f);
        effects.ShootParticle = muzzle;

        var explosionObject = new GameObject("Explosion", bird.Transform);
        var explosion = explosionObject.AddComponent<SpriteRenderer>();
        explosion.SortingOrder = 30;
        explosionObject.Transform.LocalScale = new Vector2(1.6f, 1.6f);
        var frames = new List<Sprite?>();
        for (var i = 1; i <= 8; i++)
        {
            frames.Add(art.Sprite(GameplayArt.Gameplay + "Explosion-0" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png"));
        }

        var controller = new AnimatorController { DefaultState = "Idle" };
        // One empty frame, so the explosion renderer draws nothing until the Explode trigger moves
        // it, from whatever state, to PlaneExplosion. That clip does not loop.
        controller.AddState("Idle", new AnimationClip("Idle", [null], 1f, true));
        controller.AddState("PlaneExplosion", new AnimationClip("PlaneExplosion", frames, 16f, false));
        controller.AddAnyStateTransition("Explode", "PlaneExplosion");
        var animator = bird.AddComponent<SpriteAnimator>();
        animator.Controller = controller;
        animator.Target = explosion;
        var explosionView = bird.AddComponent<ExplosionView>();
        explosionView.Animator = animator;
        explosionView.Explosion = explosion;
    }

    /// <summary>
    /// Makes an emitter with shared settings; a caller changes what differs afterwards. It does not
    /// play on awake, so smoke, fire and muzzle stay off until started through the references in
    /// BirdEffectsView.
    /// </summary>
    private static ParticleEmitter Emitter(GameObject bird, string name, Sprite? sprite, Color color, float rate, float life, float size, float speed, int order)
    {
        var holder = new GameObject(name, bird.Transform);
        holder.Transform.LocalPosition = new Vector2(-0.2f, 0.1f);
        var emitter = holder.AddComponent<ParticleEmitter>();
        emitter.Sprite = sprite;
        emitter.PlayOnAwake = false;
        emitter.Loop = true;
        emitter.RatePerSecond = rate;
        emitter.Lifetime = life;
        emitter.StartSize = size;
        emitter.EndSize = size * 1.8f;
        emitter.StartSpeed = speed;
        emitter.SpreadAngle = 50f;
        // The positive y makes particles drift upwards. They also grow to 1.8 times their size
        // while fading out: smoke goes from 0.45 to 0.81.
        emitter.Gravity = new Vector2(0, 0.8f);
        emitter.StartColor = color;
        emitter.EndColor = color.WithAlpha(0f);
        emitter.SortingOrder = order;
        return emitter;
    }

    private static void DressBullet(GameObject bullet, Sprite? sprite, float scale)
    {
        var look = new GameObject("Sprite", bullet.Transform);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = 25;
        look.Transform.LocalScale = new Vector2(scale, scale);
    }

    private static void DressPack(GameObject pack, Sprite? sprite)
    {
        var look = new GameObject("Sprite", pack.Transform);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = 8;
    }

    private static EnemyAvatar BuildMarker(GameplayArt art)
    {
        var marker = GameObject.CreateTemplate("EnemyMarker");
        var avatar = marker.AddComponent<EnemyAvatar>();
        var container = new GameObject("Shown", marker.Transform);
        // The container is hidden, not the marker, so EnemyAvatar stays on an active object and
        // holds the container to show when needed.
        container.SetActive(false);
        var arrowObject = new GameObject("Arrow", container.Transform);
        var arrow = arrowObject.AddComponent<SpriteRenderer>();
        arrow.Sprite = art.GameplaySprite("EnemyArrow");
        arrow.SortingOrder = 40;
        arrowObject.Transform.LocalScale = new Vector2(1.5f, 1.5f);
        avatar.ArrowImage = arrow;
        var birdObject = new GameObject("Bird", container.Transform);
        birdObject.Transform.LocalScale = new Vector2(0.34f, 0.34f);
        var renderer = BirdRendererLayers.AddTo(birdObject, sortingOrder: 41);
        renderer.RenderBackground = false;
        renderer.PlayAnimation = false;
        avatar.BirdRenderer = renderer;
        avatar.BirdAvatarContainer = container;
        return avatar;
    }
}
