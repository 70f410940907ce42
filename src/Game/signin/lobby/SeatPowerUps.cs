/*
 * Loads the sprites for a list of items and lays them out as a centred row. Show and Clear each
 * raise a version number, and a load that finishes under an older number is dropped, so the latest
 * call decides what is seen.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Utils;

namespace Game.Signin.Lobby;

/// <summary>A row of power-up icons from item kinds.</summary>
public sealed class SeatPowerUps : Component
{
    private const string IconRoot = "Assets/Sprites/Resources/";
    private readonly List<Image> _icons = [];
    private int _version;

    public float IconSize { get; set; } = 44f;

    public IReadOnlyList<Items> Shown { get; private set; } = [];

    public void Show(IReadOnlyList<Items> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Shown = items;
        // Not awaited: Shown changes at once, while the icons follow when loading ends.
        _ = Load(++_version, items);
    }

    public void Clear()
    {
        Shown = [];
        _version++;
        foreach (var icon in _icons)
        {
            icon.GameObject.SetActive(false);
        }
    }

    private async Task Load(int version, IReadOnlyList<Items> items)
    {
        var sprites = new Sprite?[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var key = IconRoot + ItemsMapper.MapEnum(items[i]).SpriteName + ".png";
            // A missing sprite leaves null, so its place in the row stays empty.
            sprites[i] = App.Content.Exists(key) ? await App.Content.LoadAsync<Sprite>(key) : null;
        }

        // Another call or the component's destruction may have come during the awaits above.
        if (version != _version || IsDestroyed)
        {
            return;
        }

        // Icon objects are kept and reused; the row only adds what it lacks, and surplus ones are
        // hidden below.
        while (_icons.Count < items.Count)
        {
            var go = new GameObject("PowerUp", Transform);
            go.AddComponent<UIElement>();
            var image = go.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            _icons.Add(image);
        }

        var width = items.Count * IconSize;
        for (var i = 0; i < _icons.Count; i++)
        {
            var shown = i < items.Count && sprites[i] is not null;
            _icons[i].GameObject.SetActive(shown);
            if (shown)
            {
                _icons[i].Sprite = sprites[i];
                // Three items at size 44 make a width of 132 and sit at x = -44, 0 and 44.
                _icons[i].Element.Place(new Vector2(0.5f, 0.5f), new Vector2(IconSize, IconSize), new Vector2((-width / 2f) + (IconSize * (i + 0.5f)), 0));
                _icons[i].Element.Pivot = new Vector2(0.5f, 0.5f);
            }
        }
    }
}
