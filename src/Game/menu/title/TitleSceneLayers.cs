using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Menu.Title;

/// <summary>
/// The title screen's world, back to front: sky, clouds, far hills, near hills and a few birds. It starts with
/// art painted in code and swaps in the content folder's arena and bird art where those keys exist.
/// </summary>
public sealed class TitleSceneLayers
{
    public const string ArenaKeys = "Assets/Sprites/Gameplay/Arena/";
    public const string SkyKey = ArenaKeys + "Sky.png";
    public const string CloudsKey = ArenaKeys + "Clouds.png";
    public const string HillsFarKey = ArenaKeys + "HillsFar.png";
    public const string HillsNearKey = ArenaKeys + "HillsNear.png";
    public const string GroundKey = ArenaKeys + "Ground.png";
    public const string BirdKeys = "Assets/AddressableSprites/Default/Bird/";

    /// <summary>The default bird's parts, back to front, and its wing poses.</summary>
    public static readonly string[] BirdParts = ["Body", "Accessories", "Mouth", "Eyes", "Head"];

    public static readonly string[] WingFrames = ["Wings 1", "Wings 2", "Wings 3"];

    /// <summary>Half the visible world, in units (camera of size 5.4 on a 16:9 canvas).</summary>
    public static readonly Vector2 HalfView = new(9.6f, 5.4f);

    private readonly Transform _root;
    private readonly Dictionary<string, GameObject> _layers = [];
    private readonly List<GameObject> _birds = [];

    private static readonly (Vector2 Position, float Scale, float Speed, float Phase)[] Flock =
    [
        // Rows clear of the title, the tagline and the start hint.
        (new Vector2(-6.5f, -1.1f), 1.25f, 1.5f, 0.0f),
        (new Vector2(-3.8f, 4.3f), 0.8f, 1.15f, 1.7f),
        (new Vector2(4.8f, 0.05f), 1.0f, 1.35f, 3.1f),
        (new Vector2(1.6f, 3.75f), 0.6f, 0.95f, 4.4f),
    ];

    /// <summary>
    /// The flock's tint (white: as painted). The menu gives it the sky's haze, so its birds read as far behind the
    /// titles and cards rather than as something flying over them (a see-through bird would show its parts through
    /// each other).
    /// </summary>
    public Color FlockTint { get; set; } = Color.White;

    public TitleSceneLayers(Transform root)
    {
        _root = root;
    }

    /// <summary>Builds the painted stand-ins.</summary>
    public void BuildFallback(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var sky = TitleSceneArt.Sky(app);
        if (sky is not null)
        {
            // The painted gradient stretches to the view; it has no detail to keep in proportion.
            var stretched = Cover(sky, 0);
            stretched.Transform.LocalScale = new Vector2(2f * HalfView.X / sky.Size.X, 2f * HalfView.Y / sky.Size.Y);
            SetLayer("sky", stretched);
        }

        var cloud = TitleSceneArt.Cloud(app);
        if (cloud is not null)
        {
            var clouds = Group("clouds");
            ReadOnlySpan<Vector4> puffs = [new(-7f, 3.6f, 1.6f, 0.25f), new(-1.5f, 4.3f, 1.1f, 0.18f), new(3.5f, 3.0f, 1.9f, 0.3f), new(8.5f, 4.0f, 1.3f, 0.22f), new(0.5f, 1.6f, 0.9f, 0.14f)];
            foreach (var p in puffs)
            {
                var go = Sprite(clouds.Transform, "cloud", cloud, new Vector2(p.X, p.Y), p.Z, 10);
                go.GetComponent<SpriteRenderer>()!.Color = Color.White.WithAlpha(0.92f);
                Drift(go, -p.W, -HalfView.X - 3f, HalfView.X + 3f);
            }

            SetLayer("clouds", clouds);
        }

        var far = TitleSceneArt.Hills(app, "title/hills-far", Color.FromHex("#8FBFD9"), Color.FromHex("#6FA3C7"), 70f, 26f, 1);
        if (far is not null)
        {
            SetLayer("hillsFar", Strip("hillsFar", far, -HalfView.Y + 0.6f, 2f, -0.25f, 20));
        }

        var near = TitleSceneArt.Hills(app, "title/hills-near", Color.FromHex("#6DBE5B"), Color.FromHex("#3F8F3A"), 48f, 22f, 4);
        if (near is not null)
        {
            SetLayer("hillsNear", Strip("hillsNear", near, -HalfView.Y - 0.1f, 2f, -0.6f, 30));
        }

        var up = TitleSceneArt.Bird(app, true, Color.FromHex("#F2F4FA"), Color.FromHex("#B8C2DA"));
        var down = TitleSceneArt.Bird(app, false, Color.FromHex("#F2F4FA"), Color.FromHex("#B8C2DA"));
        if (up is not null && down is not null)
        {
            BuildFlock([], [up, down], 1.3f);
        }
    }

    /// <summary>Replaces each stand-in whose content exists with the content's art.</summary>
    public async Task ApplyContentAsync(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var content = app.Content;
        if (content.Exists(SkyKey) && await content.LoadAsync<Sprite>(SkyKey) is { } sky)
        {
            SetLayer("sky", Cover(sky, 0));
        }

        if (content.Exists(CloudsKey) && await content.LoadAsync<Sprite>(CloudsKey) is { } clouds)
        {
            SetLayer("clouds", Strip("clouds", clouds, 0.2f, 0f, -0.35f, 10));
        }

        if (content.Exists(HillsFarKey) && await content.LoadAsync<Sprite>(HillsFarKey) is { } far)
        {
            SetLayer("hillsFar", Strip("hillsFar", far, -HalfView.Y, 0f, -0.5f, 20));
        }

        if (content.Exists(HillsNearKey) && await content.LoadAsync<Sprite>(HillsNearKey) is { } near)
        {
            SetLayer("hillsNear", Strip("hillsNear", near, -HalfView.Y, 0f, -0.9f, 30));
        }

        if (content.Exists(GroundKey) && await content.LoadAsync<Sprite>(GroundKey) is { } ground)
        {
            // Only the top of the ground strip (the grass edge) shows below the hills.
            var groundScale = 2.4f / MathF.Max(0.01f, ground.Size.Y);
            SetLayer("ground", Strip("ground", ground, -HalfView.Y - 1.3f, groundScale, -1.2f, 40));
        }

        var parts = new List<Sprite>();
        foreach (var part in BirdParts)
        {
            var key = BirdKeys + part + ".png";
            if (content.Exists(key) && await content.LoadAsync<Sprite>(key) is { } sprite)
            {
                parts.Add(sprite);
            }
        }

        var wings = new List<Sprite>();
        foreach (var frame in WingFrames)
        {
            var key = BirdKeys + frame + ".png";
            if (content.Exists(key) && await content.LoadAsync<Sprite>(key) is { } sprite)
            {
                wings.Add(sprite);
            }
        }

        if (parts.Count > 0 && wings.Count > 0)
        {
            foreach (var b in _birds)
            {
                GameObject.Destroy(b);
            }

            _birds.Clear();
            BuildFlock(parts, wings, 1.6f);
        }
    }

    private void BuildFlock(List<Sprite> parts, List<Sprite> wings, float width)
    {
        for (var i = 0; i < Flock.Length; i++)
        {
            var (position, scale, speed, phase) = Flock[i];
            var bird = new GameObject("bird");
            bird.Transform.SetParent(_root, false);
            bird.Transform.LocalPosition = position;
            var reference = parts.Count > 0 ? parts[0] : wings[0];
            var s = width * scale / MathF.Max(0.01f, reference.Size.X);
            bird.Transform.LocalScale = new Vector2(s, s);
            var order = 50 + (i * 10);
            foreach (var part in parts)
            {
                Tint(Sprite(bird.Transform, "part", part, Vector2.Zero, 1f, order++));
            }

            var wing = Sprite(bird.Transform, "wings", wings[0], Vector2.Zero, 1f, order);
            Tint(wing);
            if (wings.Count > 1)
            {
                var flap = wing.AddComponent<TitleSceneFlap>();
                flap.Frames.AddRange(wings);
                flap.Offset = phase;
            }

            var drift = Drift(bird, speed, -HalfView.X - 1.5f, HalfView.X + 1.5f);
            drift.BobAmplitude = 0.18f * scale;
            drift.BobFrequency = 0.35f + (0.05f * i);
            drift.Tilt = 4f;
            drift.Phase = phase;
            _birds.Add(bird);
        }
    }

    private void SetLayer(string name, GameObject layer)
    {
        if (_layers.Remove(name, out var old))
        {
            GameObject.Destroy(old);
        }

        _layers[name] = layer;
    }

    private GameObject Group(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root, false);
        return go;
    }

    /// <summary>A sprite scaled to cover the whole view.</summary>
    private GameObject Cover(Sprite sprite, int order)
    {
        var size = sprite.Size;
        var s = MathF.Max(2f * HalfView.X / size.X, 2f * HalfView.Y / size.Y);
        var go = Sprite(_root, "sky", sprite, Vector2.Zero, 1f, order);
        go.Transform.LocalScale = new Vector2(s, s);
        return go;
    }

    /// <summary>
    /// A row of tiles of a sprite, its bottom at <paramref name="bottom"/>, <paramref name="scale"/> times its size
    /// (0: as wide as the view), drifting at <paramref name="speed"/> and wrapping seamlessly.
    /// </summary>
    private GameObject Strip(string name, Sprite sprite, float bottom, float scale, float speed, int order)
    {
        var group = Group(name);
        var size = sprite.Size;
        var s = scale > 0f ? scale : 2f * HalfView.X / size.X;
        var tileWidth = size.X * s;
        var count = (int)MathF.Ceiling(2f * HalfView.X / tileWidth) + 2;
        // The sprite's pivot decides where its bottom edge sits.
        var y = bottom + (sprite.Pivot.Y * size.Y * s);
        for (var i = 0; i < count; i++)
        {
            var x = -HalfView.X + (tileWidth * (i + 0.5f)) - (0.5f * tileWidth * (1f - (2f * sprite.Pivot.X)));
            var tile = Sprite(group.Transform, name, sprite, new Vector2(x, y), s, order);
            // Tiles overlap a hair so no seam shows between them.
            tile.Transform.LocalScale = new Vector2(s * 1.002f, s);
            Drift(tile, speed, -HalfView.X - tileWidth, -HalfView.X - tileWidth + (count * tileWidth));
        }

        return group;
    }

    private void Tint(GameObject go)
    {
        if (go.GetComponent<SpriteRenderer>() is { } r)
        {
            r.Color = FlockTint;
        }
    }

    private static GameObject Sprite(Transform parent, string name, Sprite sprite, Vector2 position, float scale, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector2(scale, scale);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return go;
    }

    private static TitleSceneDrift Drift(GameObject go, float speed, float minX, float maxX)
    {
        var d = go.AddComponent<TitleSceneDrift>();
        d.Speed = speed;
        d.MinX = minX;
        d.MaxX = maxX;
        return d;
    }
}
