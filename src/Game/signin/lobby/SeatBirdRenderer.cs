/*
 * Turns a bird's property table into an ordered list of image keys and shows them as stacked child
 * images. Render computes the keys with the static LayerKeys, publishes them in Keys at once, and
 * starts Load, which fetches the sprites and fills the layers later. Render and Clear both raise a
 * shared version number, and a load that finishes under an older number changes nothing. Layer
 * images are created on demand and reused by later renders.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Gameplay;

namespace UI.Pages.Lobby;

/// <summary>
/// Draws a bird from a property table (a player's or a bot's) as stacked UI images, back to front: background card,
/// body, cloak, beak, eyes, accessory, head, wings. The built-in default bird has its own art.
/// </summary>
public sealed class SeatBirdRenderer : Component
{
    private const string TraitRoot = "Assets/AddressableSprites/NewSprites/BirdGen";
    private const string DefaultRoot = "Assets/AddressableSprites/Default/Bird/";
    private const string CloakRoot = "Assets/AddressableSprites/Default/Cloaks/";

    private readonly List<Image> _layers = [];
    private int _version;

    /// <summary>Whether the background card is drawn behind the bird.</summary>
    public bool ShowBackground { get; set; } = true;

    /// <summary>The content keys last drawn, back to front.</summary>
    public IReadOnlyList<string> Keys { get; private set; } = [];

    /// <summary>The content keys of a bird's layers, back to front.</summary>
    public static List<string> LayerKeys(IReadOnlyDictionary<string, object?> properties, string? cloak, bool withBackground)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var keys = new List<string>();
        // An empty name counts as no trait, the same as a missing one.
        string? Trait(string key) => PropertyValues.GetString(properties, key) is { Length: > 0 } name ? name : null;
        var traits = new[] { PlayerProperties.Body, PlayerProperties.Wings, PlayerProperties.Head, PlayerProperties.Eyes, PlayerProperties.Beak };
        // Background and accessory are not tested, so a bird with only those two set still gets
        // the default art, which also ignores withBackground.
        var isDefault = PropertyValues.GetBool(properties, PlayerProperties.IsDefault) || traits.All(t => Trait(t) is null);
        if (isDefault)
        {
            keys.Add(DefaultRoot + "Body.png");
            if (cloak is { Length: > 0 })
            {
                keys.Add(CloakRoot + cloak + ".png");
            }

            keys.AddRange([DefaultRoot + "Mouth.png", DefaultRoot + "Eyes.png", DefaultRoot + "Accessories.png", DefaultRoot + "Head.png", DefaultRoot + "Wings 1.png"]);
            return keys;
        }

        // Only an explicit 0 selects the "BirdGen0" folder; 1, 2 or any other number selects
        // "BirdGen1".
        var generation = PropertyValues.GetInt(properties, PlayerProperties.BirdType, 1) == 0 ? 0 : 1;
        var root = $"{TraitRoot}{generation}/";
        void Add(string folder, string? name)
        {
            if (name is not null)
            {
                keys.Add($"{root}{folder}{name}.png");
            }
        }

        if (withBackground)
        {
            Add("background/background_", Trait(PlayerProperties.Background));
        }

        Add("body/body_", Trait(PlayerProperties.Body));
        if (cloak is { Length: > 0 })
        {
            keys.Add(CloakRoot + cloak + ".png");
        }

        Add("beak/beak_", Trait(PlayerProperties.Beak));
        Add("eyes/eyes_", Trait(PlayerProperties.Eyes));
        Add("accessory/accessory_", Trait(PlayerProperties.Accessory));
        Add("head/head_", Trait(PlayerProperties.Head));
        if (Trait(PlayerProperties.Wings) is { } wings)
        {
            keys.Add($"{root}wings/{wings}/{wings}-1.png");
        }

        return keys;
    }

    public void Render(IReadOnlyDictionary<string, object?> properties, string? cloak)
    {
        Keys = LayerKeys(properties, cloak, ShowBackground);
        _ = Load(++_version, Keys);
    }

    public void Clear()
    {
        // Without this step a load still in progress would show its layers again after the clear.
        _version++;
        Keys = [];
        foreach (var layer in _layers)
        {
            layer.GameObject.SetActive(false);
        }
    }

    private async Task Load(int version, IReadOnlyList<string> keys)
    {
        var sprites = new Sprite?[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            // A key without content leaves a null at its index, so the later sprites keep their
            // places in the stack.
            sprites[i] = App.Content.Exists(keys[i]) ? await App.Content.LoadAsync<Sprite>(keys[i]) : null;
        }

        // The awaits above may let another Render or Clear run, or the component be destroyed,
        // before this point.
        if (version != _version || IsDestroyed)
        {
            return;
        }

        while (_layers.Count < keys.Count)
        {
            var layer = new GameObject("Layer", Transform);
            layer.AddComponent<UIElement>().Stretch();
            var image = layer.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            _layers.Add(image);
        }

        // Runs over all layers, not just the new keys, to hide leftovers: after a bird of eight
        // keys, one of six hides layers 6 and 7.
        for (var i = 0; i < _layers.Count; i++)
        {
            var shown = i < keys.Count && sprites[i] is not null;
            _layers[i].GameObject.SetActive(shown);
            if (shown)
            {
                _layers[i].Sprite = sprites[i];
            }
        }
    }
}
