/*
 * Preloads the gameplay scene's sprites and sounds into two dictionaries, which the lookup methods
 * then read without touching the content store. LoadAsync walks SpriteKeys and then ClipNames,
 * awaiting one asset at a time, and sets IsLoaded at the end. Sprites are stored under their full
 * content key, clips under their bare name. Await LoadAsync before reading art, because a lookup
 * made earlier returns null just as it does for a missing asset.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Match.Pickups;

namespace Game.Appearance;

/// <summary>
/// The sprites and sounds of the gameplay scene, loaded from the content store before the scene is
/// built, so that templates carry their art from the first copy. A missing key stays null and the
/// scene draws without it.
/// </summary>
public sealed class GameplayArt
{
    public const string Gameplay = "Assets/Sprites/Gameplay/";
    public const string Arena = Gameplay + "Arena/";

    /// <summary>
    /// The pickup entries are built from PickupCatalogue.All when this class is initialised, so
    /// each pickup's Sprite text must match a file name in the Gameplay folder.
    /// </summary>
    public static readonly string[] SpriteKeys =
    [
        Gameplay + "Bullet.png", Gameplay + "SniperBullet.png",
        .. PickupCatalogue.All.Select(p => Gameplay + p.Sprite + ".png"),
        Gameplay + "EnemyArrow.png", Gameplay + "Smoke.png", Gameplay + "Fire.png", Gameplay + "Muzzle.png",
        Gameplay + "Feather.png", Gameplay + "ShootButton.png", Gameplay + "SniperButton.png", Gameplay + "SniperEyes.png",
        Gameplay + "Explosion-01.png", Gameplay + "Explosion-02.png", Gameplay + "Explosion-03.png", Gameplay + "Explosion-04.png",
        Gameplay + "Explosion-05.png", Gameplay + "Explosion-06.png", Gameplay + "Explosion-07.png", Gameplay + "Explosion-08.png",
        Arena + "Sky.png", Arena + "Clouds.png", Arena + "HillsFar.png", Arena + "HillsNear.png", Arena + "Ground.png",
        "Assets/Sprites/UI/Rank1.png", "Assets/Sprites/UI/Rank2.png", "Assets/Sprites/UI/Rank3.png", "Assets/Sprites/UI/Rank4.png",
        "Assets/Sprites/UI/Clock.png",
    ];

    /// <summary>
    /// Bare names: LoadAsync puts "Audio/" in front to form the content key, while Clip expects the
    /// name without it.
    /// </summary>
    public static readonly string[] ClipNames =
    [
        "ShootClip", "HealClip", "HitClip", "PlayerHitClip", "PlayerDiedClip", "PlayerCrashedClip", "SniperCollectedClip",
        "SniperShoot", "GuardiansShieldClip", "FeebleStickShieldClip", "WoodenShieldClip", "GameplayClip", "GameStartClip", "DefaultClip",
    ];

    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly Dictionary<string, AudioClip> _clips = [];

    public bool IsLoaded { get; private set; }

    public Sprite? Sprite(string key) => _sprites.TryGetValue(key, out var sprite) ? sprite : null;

    /// <summary>
    /// Builds the full key, so "Smoke" looks up "Assets/Sprites/Gameplay/Smoke.png" and "Arena/Sky"
    /// reaches the arena folder. The rank and clock sprites lie outside this folder and need Sprite
    /// with their whole key.
    /// </summary>
    public Sprite? GameplaySprite(string name) => Sprite(Gameplay + name + ".png");

    public AudioClip? Clip(string name) => _clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Loads every key once; later calls return at once.</summary>
    public async Task LoadAsync(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (IsLoaded)
        {
            return;
        }

        foreach (var key in SpriteKeys)
        {
            // An absent key is skipped without a log entry; the warning below is kept for assets
            // that exist but fail to load.
            if (!app.Content.Exists(key))
            {
                continue;
            }

            try
            {
                if (await app.Content.LoadAsync<Sprite>(key) is { } sprite)
                {
                    _sprites[key] = sprite;
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
            {
                // One unreadable sprite costs only itself, as the loop goes on to the next key.
                // Exceptions of other types leave the method with IsLoaded still false, so a later
                // call starts over.
                app.Log.Warning($"Gameplay sprite {key} could not be loaded: {ex.Message}");
            }
        }

        foreach (var name in ClipNames)
        {
            var key = "Audio/" + name;
            if (!app.Content.Exists(key))
            {
                continue;
            }

            try
            {
                if (await app.Content.LoadAsync<AudioClip>(key) is { } clip)
                {
                    _clips[name] = clip;
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
            {
                app.Log.Warning($"Gameplay sound {key} could not be loaded: {ex.Message}");
            }
        }

        // Set even when some assets were missing or failed, so those are not tried again by this
        // instance.
        IsLoaded = true;
    }
}
