using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Game.Appearance;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>
/// Draws a bird in the menus as stacked UI images, with the same trait keys as the match: an empty trait makes
/// its image transparent, missing art is logged, a mutated bird on its background card shows the DNA badge.
/// </summary>
public sealed class BirdRendererUI : Component
{
    /// <summary>
    /// Replaced as a whole for each bird, never cleared in place, so the loop and late loads can
    /// each hold on to their own array.
    /// </summary>
    private Sprite?[] _wingSprites = new Sprite?[3];
    private Routine? _wingAnimation;

    // Each drawing starts a new generation; art that arrives for an older one is dropped.
    private int _generation;

    public Image? Body { get; set; }

    public Image? Accessory { get; set; }

    public Image? Beak { get; set; }

    public Image? Eyes { get; set; }

    public Image? Headwear { get; set; }

    public Image? Wings { get; set; }

    public Image? Cloak { get; set; }

    public Image? Background { get; set; }

    /// <summary>Shown until a real bird is drawn (optional).</summary>
    public Image? DefaultImage { get; set; }

    /// <summary>The mutation badge.</summary>
    public GameObject? DNA { get; set; }

    /// <summary>
    /// Read only when wing frames are requested, so it must be set before Render, and clearing it
    /// later does not stop a running loop.
    /// </summary>
    public bool PlayAnimation { get; set; }

    /// <summary>
    /// Read once when the loop starts; a new value takes effect at the next PlayWingsAnimation.
    /// </summary>
    public int WingsFramerate { get; set; } = 4;

    public bool RenderBackground { get; set; }

    /// <summary>The default bird's art folder, relative to "Assets/AddressableSprites/".</summary>
    public string DefaultPath { get; set; } = TraitKeys.DefaultBirdFolder;

    public bool RenderOnEnable { get; set; }

    public IReadOnlyList<Sprite?> WingSprites => _wingSprites;

    public bool IsWingAnimationRunning => _wingAnimation is { IsDone: false };

    /// <summary>Sprite loads still on their way.</summary>
    public int PendingLoads { get; private set; }

    /// <summary>Draws no bird: every image transparent, no badge, no wing beat (a recycled row before its bird arrives).</summary>
    public void Clear()
    {
        _generation++;
        StopRoutine(_wingAnimation);
        _wingAnimation = null;
        foreach (var image in new[] { Body, Accessory, Beak, Eyes, Headwear, Wings, Cloak, Background })
        {
            image?.SetAlpha(0f);
        }

        DNA?.SetActive(false);
    }

    public void Render(IReadOnlyDictionary<string, object?> properties) => Render(BirdProperties.ToBirdModel(properties));

    public void Render(BirdModel? bird)
    {
        _generation++;
        if (bird is null || bird.IsDefault)
        {
            SetSprite(Body, 0, TraitKeys.DefaultName(TraitType.Body)!, true);
            SetSprite(Accessory, 0, TraitKeys.DefaultName(TraitType.Accessory)!, true);
            SetSprite(Beak, 0, TraitKeys.DefaultName(TraitType.Beak)!, true);
            SetSprite(Eyes, 0, TraitKeys.DefaultName(TraitType.Eyes)!, true);
            SetSprite(Headwear, 0, TraitKeys.DefaultName(TraitType.Head)!, true);
            SetSprite(Wings, 0, TraitKeys.DefaultName(TraitType.Wings)!, true);
            // The default bird has no card of its own: the last bird's background and badge go with it.
            Background?.SetAlpha(0f);
            DNA?.SetActive(false);
            if (bird is null)
            {
                Cloak?.SetAlpha(0f);
                return;
            }

            RenderCloak(bird);
        }
        else
        {
            DefaultImage?.GameObject.SetActive(false);
            SetTrait(Body, bird, TraitType.Body);
            SetTrait(Wings, bird, TraitType.Wings);
            SetTrait(Beak, bird, TraitType.Beak);
            SetTrait(Eyes, bird, TraitType.Eyes);
            SetTrait(Accessory, bird, TraitType.Accessory);
            SetTrait(Headwear, bird, TraitType.Head);
            RenderCloak(bird);
            var background = BirdProperties.Name(bird, TraitType.Background);
            if (RenderBackground && background.Length > 0)
            {
                SetSprite(Background, bird.BirdType, TraitKeys.PartPath(TraitType.Background, background), false);
                DNA?.SetActive(bird.IsMutated);
            }
            else
            {
                Background?.SetAlpha(0f);
                DNA?.SetActive(false);
            }
        }

        if (bird.IsDefault || BirdProperties.Name(bird, TraitType.Wings).Length > 0)
        {
            LoadWingsAnimation(bird);
        }
    }

    /// <summary>Loads a sprite into an image: transparent until it arrives, opaque white when it came, logged when it did not.</summary>
    public void SetSprite(Image? image, int birdType, string resourceName, bool defaultBird)
    {
        if (image is null)
        {
            return;
        }

        // The default folder does not depend on birdType, which is why callers drawing the default
        // bird pass 0.
        var folder = defaultBird ? DefaultPath : TraitKeys.Generation(birdType);
        Load(image, TraitKeys.Sprite(folder, resourceName), "Trait not found: " + resourceName);
    }

    /// <summary>
    /// Expects a non-empty colour; RenderCloak handles the empty one by making the image
    /// transparent instead.
    /// </summary>
    public void SetCloakSprite(Image? image, string cloakName)
    {
        if (image is null)
        {
            return;
        }

        Load(image, TraitKeys.Cloak(cloakName), "Cloak not found: " + cloakName);
    }

    /// <summary>Requests the three wing frames and restarts the loop; nothing at all while <see cref="PlayAnimation"/> is cleared.</summary>
    public void LoadWingsAnimation(BirdModel? bird)
    {
        if (!PlayAnimation)
        {
            return;
        }

        // The callbacks below capture this local array, not the field. If another bird is drawn
        // first, late frames of the old bird land in an array the loop no longer reads.
        var frames = new Sprite?[3];
        _wingSprites = frames;
        var wing = BirdProperties.Name(bird, TraitType.Wings);
        for (var i = 0; i < 3; i++)
        {
            var key = bird is null || bird.IsDefault || wing.Length == 0
                ? TraitKeys.DefaultWingFrame(i + 1, DefaultPath)
                : TraitKeys.WingFrame(bird.BirdType, wing, i + 1);
            // The loop variable is shared by all iterations and would be 3 by the time a delayed
            // callback ran, so each callback gets its own copy.
            var slot = i;
            _ = LoadAsync(key, sprite => frames[slot] = sprite);
        }

        // Starts without waiting for the frames, since the loop passes over slots that are still
        // empty.
        PlayWingsAnimation();
    }

    public void PlayWingsAnimation()
    {
        // The old routine is stopped first so that two loops never drive the same image. On an
        // inactive object no routine starts and the field becomes null.
        StopRoutine(_wingAnimation);
        _wingAnimation = GameObject.ActiveInHierarchy ? StartRoutine(WingLoop()) : null;
    }

    protected override void OnEnable()
    {
        if (RenderOnEnable)
        {
            Render((BirdModel?)null);
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(_wingAnimation);
        _wingAnimation = null;
    }

    private void RenderCloak(BirdModel bird)
    {
        var cloak = BirdProperties.Name(bird, TraitType.Cloak);
        if (cloak.Length == 0)
        {
            Cloak?.SetAlpha(0f);
        }
        else
        {
            SetCloakSprite(Cloak, cloak);
        }
    }

    private void SetTrait(Image? image, BirdModel bird, TraitType kind)
    {
        var name = BirdProperties.Name(bird, kind);
        if (name.Length == 0)
        {
            if (image is not null)
            {
                // Only the colour hides the image and its old sprite stays assigned; the next
                // successful Load turns it white again.
                image.Color = new Color(0, 0, 0, 0);
            }

            return;
        }

        SetSprite(image, bird.BirdType, TraitKeys.PartPath(kind, name), false);
    }

    private IEnumerator WingLoop()
    {
        var index = 0;
        // At the default rate of 4 this waits 0.25 seconds a frame, 0.75 for a full cycle. The
        // lower bound of 1 prevents a division by zero.
        var wait = new WaitForSeconds(1f / Math.Max(1, WingsFramerate));
        while (true)
        {
            yield return wait;
            // Advancing before drawing gives the order 1, 2, 0, so the still wing sprite is first
            // replaced by slot 1.
            index = (index + 1) % 3;
            if (Wings is not null && _wingSprites[index] is { } frame)
            {
                Wings.Sprite = frame;
                // Load leaves the image transparent until the still sprite arrives; a frame that
                // gets there earlier has to make it visible itself.
                Wings.Color = Color.White;
            }
        }
    }

    private void Load(Image image, string key, string missingMessage)
    {
        image.Color = new Color(0, 0, 0, 0);
        image.PreserveAspect = image != Background;
        var generation = _generation;
        _ = LoadAsync(key, sprite =>
        {
            if (generation != _generation)
            {
                return;
            }

            image.Sprite = sprite;
            if (sprite is not null)
            {
                image.Color = Color.White;
            }
            else
            {
                App.Log.Error(missingMessage);
            }
        });
    }

    private async Task LoadAsync(string key, Action<Sprite?> done)
    {
        PendingLoads++;
        try
        {
            var sprite = await App.Content.LoadAsync<Sprite>(key);
            // The component may have been destroyed during the await, in which case the result is
            // dropped.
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
            // Runs on success, failure and early destruction alike, so the count returns to 0 once
            // all loads have ended.
            PendingLoads--;
        }
    }
}
