using System.Collections;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Routines;
using Game.Appearance;
using Game.Match;
using Utils;
using Utils.Models.Responses;

namespace Gameplay;

/// <summary>
/// Draws a bird in the match as layered world sprites from its traits: flaps its wings, swaps in the sniper
/// eyes, fades the whole bird and attaches a mutation's trail. Sprites arrive from the content store later;
/// a missing one leaves its layer empty.
/// </summary>
public sealed class BirdRenderer : Component, IBirdRenderer
{
    private Sprite?[] _wingSprites = new Sprite?[3];
    private Routine? _wingAnimation;
    private bool _wingsLoaded;
    private BirdModel? _birdModel;
    private bool _visible = true;

    public SpriteRenderer? Body { get; set; }

    public SpriteRenderer? Accessory { get; set; }

    public SpriteRenderer? Background { get; set; }

    public SpriteRenderer? Beak { get; set; }

    public SpriteRenderer? Eyes { get; set; }

    public SpriteRenderer? Headwear { get; set; }

    public SpriteRenderer? Wings { get; set; }

    public SpriteRenderer? Cloak { get; set; }

    /// <summary>The transform under which trail objects are created.</summary>
    public Transform? TrailRoot { get; set; }

    public bool RenderBackground { get; set; } = true;

    public bool PlayAnimation { get; set; } = true;

    public int WingsFramerate { get; set; } = 4;

    /// <summary>The sprite shown as eyes while the sniper is active.</summary>
    public Sprite? SniperEyesSprite { get; set; }

    /// <summary>Whether mutations get a trail.</summary>
    public bool IsTrailOn { get; set; }

    /// <summary>The bird last rendered.</summary>
    public BirdModel? BirdModel => _birdModel;

    public IReadOnlyList<Sprite?> WingSprites => _wingSprites;

    public bool IsWingAnimationRunning => _wingAnimation is { IsDone: false };

    /// <summary>Sprite and template loads still on their way (tests and tools wait for 0).</summary>
    public int PendingLoads { get; private set; }

    /// <summary>Whether the bird is drawn at all (hidden while waiting, spawning or dead).</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            foreach (var layer in Layers(includeCloak: true))
            {
                layer.Enabled = value;
            }

            TrailRoot?.GameObject.SetActive(value);
        }
    }

    /// <summary>Draws from a room property map.</summary>
    public void Render(IReadOnlyDictionary<string, object?> properties) => Render(BirdProperties.ToBirdModel(properties));

    /// <summary>Draws from a bird record; no record draws the default bird without a cloak.</summary>
    public void Render(BirdModel? bird)
    {
        ClearSprites();
        _birdModel = bird;
        if (bird is null || bird.IsDefault)
        {
            SetSprite(Body, 0, TraitKeys.DefaultName(TraitType.Body)!, true);
            SetSprite(Accessory, 0, TraitKeys.DefaultName(TraitType.Accessory)!, true);
            SetSprite(Beak, 0, TraitKeys.DefaultName(TraitType.Beak)!, true);
            SetSprite(Eyes, 0, TraitKeys.DefaultName(TraitType.Eyes)!, true);
            SetSprite(Headwear, 0, TraitKeys.DefaultName(TraitType.Head)!, true);
            SetSprite(Wings, 0, TraitKeys.DefaultName(TraitType.Wings)!, true);
            if (bird is null)
            {
                return;
            }

            SetCloakSprite(Cloak, BirdProperties.Name(bird, TraitType.Cloak));
        }
        else
        {
            SetTrait(Body, bird, TraitType.Body);
            SetTrait(Wings, bird, TraitType.Wings);
            SetTrait(Beak, bird, TraitType.Beak);
            SetTrait(Eyes, bird, TraitType.Eyes);
            SetTrait(Accessory, bird, TraitType.Accessory);
            SetCloakSprite(Cloak, BirdProperties.Name(bird, TraitType.Cloak));
            SetTrait(Headwear, bird, TraitType.Head);
            var background = BirdProperties.Name(bird, TraitType.Background);
            if (RenderBackground && background.Length > 0)
            {
                SetSprite(Background, bird.BirdType, TraitKeys.PartPath(TraitType.Background, background), false);
            }

            var mutation = BirdProperties.Name(bird, TraitType.Mutation);
            if (IsTrailOn && mutation.Length > 0)
            {
                _ = AddTrailAsync(mutation);
            }
        }

        // The default bird flaps too, though its record names no wings.
        if (bird.IsDefault || BirdProperties.Name(bird, TraitType.Wings).Length > 0)
        {
            LoadWingsAnimation(bird);
        }
    }

    public void EnableSniperEyes()
    {
        if (Eyes is not null)
        {
            Eyes.Sprite = SniperEyesSprite;
        }
    }

    public void DisableSniperEyes()
    {
        var bird = _birdModel;
        if (bird is null || bird.IsDefault)
        {
            SetSprite(Eyes, 0, TraitKeys.DefaultName(TraitType.Eyes)!, true);
            return;
        }

        SetTrait(Eyes, bird, TraitType.Eyes);
    }

    /// <summary>Fades every layer but the cloak to white at <paramref name="value"/> opacity.</summary>
    public void SetOpacity(float value)
    {
        var colour = Color.White.WithAlpha(value);
        foreach (var layer in Layers(includeCloak: false))
        {
            layer.Color = colour;
        }
    }

    public void StartWingAnimation()
    {
        if (!_wingsLoaded)
        {
            return;
        }

        StopRoutine(_wingAnimation);
        _wingAnimation = StartRoutine(WingLoop());
    }

    public void StopWingAnimation()
    {
        StopRoutine(_wingAnimation);
        _wingAnimation = null;
    }

    /// <summary>Empties the seven trait layers (the cloak keeps its sprite).</summary>
    public void ClearSprites()
    {
        foreach (var layer in Layers(includeCloak: false))
        {
            layer.Sprite = null;
        }
    }

    /// <summary>Loads a sprite of the default bird (<paramref name="defaultBird"/>) or of a generation folder into a layer.</summary>
    public void SetSprite(SpriteRenderer? layer, int birdType, string resourceName, bool defaultBird)
    {
        var folder = defaultBird ? TraitKeys.DefaultBirdFolder : TraitKeys.Generation(birdType);
        Load(layer, TraitKeys.Sprite(folder, resourceName));
    }

    /// <summary>Loads the cloak of a colour into a layer; an empty colour clears it.</summary>
    public void SetCloakSprite(SpriteRenderer? layer, string cloakName)
    {
        if (string.IsNullOrEmpty(cloakName))
        {
            if (layer is not null)
            {
                layer.Sprite = null;
            }

            return;
        }

        Load(layer, TraitKeys.Cloak(cloakName));
    }

    /// <summary>Requests the three wing frames of a bird (the default bird's for none) and starts the loop when active.</summary>
    public void LoadWingsAnimation(BirdModel? bird)
    {
        var frames = new Sprite?[3];
        _wingSprites = frames;
        var wing = BirdProperties.Name(bird, TraitType.Wings);
        for (var i = 0; i < 3; i++)
        {
            var key = bird is null || bird.IsDefault || wing.Length == 0
                ? TraitKeys.DefaultWingFrame(i + 1)
                : TraitKeys.WingFrame(bird.BirdType, wing, i + 1);
            var slot = i;
            _ = LoadAsync(key, sprite => frames[slot] = sprite);
        }

        _wingsLoaded = true;
        if (GameObject.ActiveInHierarchy)
        {
            StartWingAnimation();
        }
    }

    protected override void OnEnable() => StartWingAnimation();

    protected override void OnDisable() => StopWingAnimation();

    private void SetTrait(SpriteRenderer? layer, BirdModel bird, TraitType kind)
    {
        var name = BirdProperties.Name(bird, kind);
        if (name.Length == 0)
        {
            if (layer is not null)
            {
                layer.Sprite = null;
            }

            return;
        }

        SetSprite(layer, bird.BirdType, TraitKeys.PartPath(kind, name), false);
    }

    private IEnumerator WingLoop()
    {
        var index = 0;
        var wait = new WaitForSeconds(1f / Math.Max(1, WingsFramerate));
        while (true)
        {
            if (!PlayAnimation)
            {
                yield return WaitForEndOfFrame.Instance;
            }

            yield return wait;
            index = (index + 1) % 3;

            // A frame still on its way leaves the wing as it is rather than blinking it out.
            if (Wings is not null && _wingSprites[index] is { } frame)
            {
                Wings.Sprite = frame;
            }
        }
    }

    private void Load(SpriteRenderer? layer, string key)
    {
        if (layer is null)
        {
            return;
        }

        _ = LoadAsync(key, sprite => layer.Sprite = sprite);
    }

    private async Task LoadAsync(string key, Action<Sprite?> done)
    {
        PendingLoads++;
        try
        {
            var sprite = await App.Content.LoadAsync<Sprite>(key);
            if (!IsDestroyed)
            {
                done(sprite);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            App.Log.Exception(ex);
        }
        finally
        {
            PendingLoads--;
        }
    }

    private async Task AddTrailAsync(string mutation)
    {
        PendingLoads++;
        try
        {
            var key = TraitKeys.Trail(mutation);
            var text = await App.Content.LoadAsync<TextAsset>(key);
            if (text is null || IsDestroyed)
            {
                return;
            }

            var template = TrailTemplate.Parse(text.Text, out var problem);
            if (template is null)
            {
                App.Log.Warning($"BirdRenderer: the trail '{key}' cannot be used: {problem}");
                return;
            }

            template.Instantiate(TrailRoot ?? Transform);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            App.Log.Exception(ex);
        }
        finally
        {
            PendingLoads--;
        }
    }

    private IEnumerable<SpriteRenderer> Layers(bool includeCloak)
    {
        SpriteRenderer?[] layers = includeCloak
            ? [Body, Accessory, Background, Beak, Eyes, Headwear, Wings, Cloak]
            : [Body, Accessory, Background, Beak, Eyes, Headwear, Wings];
        return layers.OfType<SpriteRenderer>();
    }
}
