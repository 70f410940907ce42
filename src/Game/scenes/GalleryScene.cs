/*
 * Draws a fixed sheet of six labelled rows of game art so that it can be checked by eye. Register
 * hands the scene to the app; Build then sets up the camera, a canvas and a world root and fills
 * the rows from top to bottom. Sprites live in world space while labels and the menu birds live on
 * the canvas, and both take their positions from the same grid constants, with UnitsToVirtual
 * converting between them. The trait cache must be loaded before the first random bird is made.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Appearance;
using Game.Appearance.Gallery;
using Game.Match;
using Gameplay;
using UI;
using Utils;
using Utils.Models.Responses;

namespace Game.Scenes;

/// <summary>
/// The art gallery: a grid of birds and badges drawn by the game's own renderers, to judge the art as a player
/// sees it: random generation-1 birds, generation-0 birds, the default bird in every cloak, a mutated bird with
/// its trail, a bird at each shield count, every item icon and every league badge.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// The grid is in world units. Column 0 is at x = -8.6 and column 10 at -8.6 + 10 × 1.55 = 6.9;
    /// each row lies 1.75 below the one before.
    /// </summary>
    private const float Cell = 1.55f;
    private const float Left = -8.6f;
    private const float RowTop = 4.35f;
    private const float RowStep = 1.75f;
    /// <summary>
    /// Canvas units per world unit. The camera shows 2 × 5.4 = 10.8 world units in height, which
    /// makes 1080 canvas units. If the camera size changes, this factor has to follow or the labels
    /// drift away from the art.
    /// </summary>
    private const float UnitsToVirtual = 100f;

    /// <summary>
    /// Stores a callback and builds nothing yet; the argument the scene registry passes to it is
    /// not needed.
    /// </summary>
    public static void Register(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Scenes.Register(Name, _ => Build(app));
    }

    public static void Build(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        cam.BackgroundColor = Color.FromHex("#2B4F7E");

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;
        var world = new GameObject("Gallery").Transform;

        // Has to run before RandomBird, which draws its traits from this cache.
        TraitsCache.LoadAllTraitsIfNotLoaded();
        // Collects mutation names from the content keys by cutting off the trail folder in front
        // and the template suffix behind, so the folder plus "X" plus the suffix gives "X".
        // Ordinal sorting keeps the order the same from run to run. The list may be empty, and the
        // code below allows for that.
        var mutations = app.Content.Keys
            .Where(k => k.StartsWith(TraitKeys.TrailFolder, StringComparison.Ordinal) && k.EndsWith(TraitKeys.TemplateSuffix, StringComparison.Ordinal))
            .Select(k => k[TraitKeys.TrailFolder.Length..^TraitKeys.TemplateSuffix.Length])
            .Order(StringComparer.Ordinal)
            .ToList();

        // Row 1: random generation-1 birds, as bots get them (on their background cards).
        Label(canvas, 0, "Generation 1 (random, as bots draw them)");
        for (var i = 0; i < 11; i++)
        {
            var bird = RandomBird(app, 1, mutations);
            AddBird(world, Slot(0, i), bird, background: true);
        }

        // Row 2: generation-0 birds, one per body.
        Label(canvas, 1, "Generation 0");
        var gen0 = Generation0Names(app);
        // With no generation-0 bodies in the content the list is empty and the row simply shows no
        // birds.
        var bodies = gen0.GetValueOrDefault(TraitType.Body) ?? [];
        for (var i = 0; i < Math.Min(bodies.Count, 11); i++)
        {
            var bird = new BirdModel { BirdType = 0, Name = bodies[i], Attributes = new BirdAttributes() };
            foreach (var kind in TraitKeys.DrawnKinds)
            {
                var names = gen0.GetValueOrDefault(kind) ?? [];
                // The body follows the column so that each bird shows a different one. Other kinds
                // are shifted by their enum value and wrap around, so parts don't change in step:
                // with 3 names and a kind value of 2, columns 0, 1, 2 take names 2, 0, 1. A kind
                // without names gets an empty string, which also avoids a modulo by zero.
                var name = kind == TraitType.Body ? bodies[i] : names.Count == 0 ? string.Empty : names[(i + (int)kind) % names.Count];
                Set(bird, kind, name);
            }

            AddBird(world, Slot(1, i), bird, background: true);
        }

        // Row 2, right: the same art through the menu renderer (UI images), a mutated bird with its DNA badge.
        Caption(canvas, Slot(1, 7.5f) + new Vector2(0, 1.5f), "menu view");
        var menuBird = RandomBird(app, 1, mutations);
        // Set whatever RandomBird drew, because the DNA badge is what this bird is there to show.
        menuBird.IsMutated = true;
        AddMenuBird(canvas, Slot(1, 7f), menuBird);
        AddMenuBird(canvas, Slot(1, 8f), new BirdModel { IsDefault = true, Attributes = new BirdAttributes { Cloak = new AttributeModel { Display = "Orange" } } });

        // Row 3: the default bird in each cloak.
        Label(canvas, 2, "Default bird with cloaks");
        for (var i = 0; i < CloakHelper.Cloaks.Count; i++)
        {
            var bird = new BirdModel { IsDefault = true, Attributes = new BirdAttributes { Cloak = new AttributeModel { Display = CloakHelper.Cloaks[i] } } };
            AddBird(world, Slot(2, i), bird, background: false);
        }

        // Row 4: a mutated bird flying its loop with its trail, then a bird at each shield count.
        Label(canvas, 3, "Mutation trails · shields 0-3 · sniper eyes");
        for (var i = 0; i < Math.Min(mutations.Count, 3); i++)
        {
            var mutated = RandomBird(app, 1, mutations);
            // Replaces any mutation RandomBird may have picked, so the birds show the first three
            // names in order.
            Set(mutated, TraitType.Mutation, mutations[i]);
            mutated.IsMutated = true;
            var flyer = AddBird(world, Slot(3, 0.3f + (i * 1.5f)), mutated, background: false, trail: true);
            flyer.Transform.LocalScale = new Vector2(0.8f, 0.8f);
            var orbit = flyer.GameObject.AddComponent<GalleryOrbit>();
            // Slightly different speeds (3.6, 3.8, 4.0) keep the loops from running in step.
            orbit.Speed = 3.6f + (i * 0.2f);
            orbit.Radius = 0.45f;
        }

        // The index doubles as the caption, so set i must hold i shields. The last set takes the
        // whole default render order, and its caption of 3 is right as long as that order has
        // three entries.
        Items[][] shieldSets = [[], [Items.FeebleStickShield], [Items.WoodenShield, Items.GuardiansShield], [.. ShieldHealthModel.DefaultRenderOrder]];
        for (var i = 0; i < shieldSets.Length; i++)
        {
            var renderer = AddBird(world, Slot(3, 5 + (i * 1.5f)), RandomBird(app, 1, mutations), background: false);
            var shields = BirdRendererLayers.AddShield(renderer.GameObject);
            shields.Configure(shieldSets[i]);
            // Health is the base plus one per shield, so the set with two shields starts at
            // BaseHealth + 2. It has to match the number of shields passed to Configure.
            shields.GameObject.AddComponent<GalleryShieldStarter>().Health = ShieldRenderer.BaseHealth + shieldSets[i].Length;
            Caption(canvas, Slot(3, 5 + (i * 1.5f)), i.ToString(CultureInfo.InvariantCulture));
        }

        var sniper = AddBird(world, Slot(3, 11f), RandomBird(app, 1, mutations), background: false);
        sniper.GameObject.AddComponent<GallerySniper>();
        Caption(canvas, Slot(3, 11f), "sniper");

        // Row 5: item icons.
        Label(canvas, 4, "Items");
        // Goes through the whole enum, so a new item shows up here by itself, provided ItemsMapper
        // can map it. The row doesn't wrap: at 0.78 of a cell per icon, a sixteenth would sit at
        // about x = 9.5.
        var items = Enum.GetValues<Items>();
        for (var i = 0; i < items.Length; i++)
        {
            var key = ShieldArt.Folder + ItemsMapper.MapEnum(items[i]).SpriteName + ".png";
            AddSprite(world, new Vector2(Left + (i * Cell * 0.78f), RowTop - (4 * RowStep) - 0.25f), key, 1.05f);
        }

        // Row 6: league badges in their frames.
        Label(canvas, 5, "Leagues");
        // Counts from 1 because the number is also the sprite's file name; the column is therefore
        // i - 1.
        for (var i = 1; i <= 7; i++)
        {
            var at = new Vector2(Left + ((i - 1) * Cell * 1.1f), RowTop - (5 * RowStep) - 0.2f);
            // Leagues 5, 6 and 7 share frame folder 5. League 6, for example, pairs Leagues/6.png
            // with Frames/5/2.png, while league 1 alone uses file 1 of its folder. The sorting
            // orders 1 and 2 put the frame over the badge.
            var frame = Math.Min(i, 5).ToString(CultureInfo.InvariantCulture);
            AddSprite(world, at, "Assets/AddressableSprites/Default/RankedLeagues/Leagues/" + i.ToString(CultureInfo.InvariantCulture) + ".png", 0.9f, 1);
            AddSprite(world, at, "Assets/AddressableSprites/Default/RankedLeagues/Frames/" + frame + "/" + (i == 1 ? "1" : "2") + ".png", 1.3f, 2);
        }
    }

    /// <summary>
    /// Turns a grid place into world coordinates. The column is a float so that wider things can
    /// sit between cells, and the 0.25 lowers the art to clear the row label. Slot(1, 7) gives x =
    /// -8.6 + 10.85 = 2.25 and y = 4.35 - 1.75 - 0.25 = 2.35.
    /// </summary>
    private static Vector2 Slot(int row, float column) =>
        new(Left + (column * Cell), RowTop - (row * RowStep) - 0.25f);

    /// <summary>
    /// Sets the background and trail switches before Render, so the first drawing already follows
    /// them. The renderer is returned so that callers can scale the bird or attach shields, an
    /// orbit or the sniper component.
    /// </summary>
    private static BirdRenderer AddBird(Transform parent, Vector2 at, BirdModel bird, bool background, bool trail = false)
    {
        var root = new GameObject("Bird", parent);
        root.Transform.LocalPosition = at;
        var renderer = BirdRendererLayers.AddTo(root);
        renderer.RenderBackground = background;
        renderer.IsTrailOn = trail;
        renderer.Render(bird);
        return renderer;
    }

    private static void AddMenuBird(Transform canvas, Vector2 at, BirdModel bird)
    {
        var root = new GameObject("Menu Bird");
        root.Transform.SetParent(canvas, false);
        // Kept inactive until the parts are assigned and switched on just before Render, so the
        // view is never live with parts missing.
        root.SetActive(false);
        var element = root.AddComponent<UIElement>();
        element.SizeDelta = new Vector2(128, 128);
        element.AnchoredPosition = at * UnitsToVirtual;
        // Adds one full-size image under the root. The calls below fix the order of the children,
        // background first and DNA badge last, so a new layer must be put at its proper place
        // among them.
        Image Part(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<UIElement>().Stretch();
            var image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            return image;
        }

        var view = root.AddComponent<BirdRendererUI>();
        view.Background = Part("Background");
        view.Body = Part("Body");
        view.Cloak = Part("Cloak");
        view.Beak = Part("Beak");
        view.Eyes = Part("Eyes");
        view.Accessory = Part("Accessory");
        view.Headwear = Part("Head");
        view.Wings = Part("Wings");
        var dna = Part("DNA");
        // Insets of 88 in a 128-wide square leave 40 units a side, a small badge in one corner.
        dna.Element.Stretch(88, 88, 0, 0);
        _ = Widgets.LoadSprite(dna, "Assets/Sprites/UI/DNA.png");
        view.DNA = dna.GameObject;
        view.RenderBackground = true;
        view.PlayAnimation = true;
        root.SetActive(true);
        view.Render(bird);
    }

    /// <summary>
    /// Hands the key and the wanted size to GallerySprite and loads nothing itself; the order
    /// matters where sprites overlap, as with badges and frames.
    /// </summary>
    private static void AddSprite(Transform parent, Vector2 at, string key, float size, int order = 0)
    {
        var go = new GameObject(key, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<SpriteRenderer>().SortingOrder = order;
        var sprite = go.AddComponent<GallerySprite>();
        sprite.Key = key;
        sprite.Size = size;
    }

    /// <summary>
    /// Draws a random trait for each drawn kind. The birdType is stored in the model but has no
    /// influence on the draw. A kind the cache doesn't know gets an empty name, so one missing kind
    /// doesn't stop the gallery.
    /// </summary>
    private static BirdModel RandomBird(App app, int birdType, IReadOnlyList<string> mutations)
    {
        var bird = new BirdModel { BirdType = birdType, Attributes = new BirdAttributes() };
        foreach (var kind in TraitKeys.DrawnKinds)
        {
            try
            {
                Set(bird, kind, TraitsCache.GetRandomTrait(kind.ToString()));
            }
            catch (KeyNotFoundException)
            {
                Set(bird, kind, string.Empty);
            }
        }

        // One bird in three is mutated on average. The count check comes first because picking
        // from an empty list would fail.
        if (mutations.Count > 0 && app.Random.Next(3) == 0)
        {
            bird.IsMutated = true;
            Set(bird, TraitType.Mutation, mutations[app.Random.Next(mutations.Count)]);
        }

        return bird;
    }

    /// <summary>
    /// Groups the generation-0 part names by kind, reading them from the content keys. A kind
    /// without files has no entry, so callers must expect a missing key.
    /// </summary>
    private static Dictionary<TraitType, List<string>> Generation0Names(App app)
    {
        var result = new Dictionary<TraitType, List<string>>();
        const string prefix = TraitKeys.Root + "NewSprites/BirdGen0/";
        foreach (var key in app.Content.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            foreach (var kind in TraitKeys.DrawnKinds)
            {
                // Asks for the part's path with a null character as its name, then cuts at that
                // marker to find the text in front of any name. A path of the shape "A/\0.png"
                // yields the head "A/". This way the folder layout stays defined in TraitKeys
                // alone.
                var part = TraitKeys.PartPath(kind, "\0");
                var head = prefix + part[..part.IndexOf('\0', StringComparison.Ordinal)];
                if (!key.StartsWith(head, StringComparison.Ordinal))
                {
                    continue;
                }

                // Wings are folders, so the name runs to the next slash: "Red/1.png" gives "Red".
                // Other parts are single files whose last four characters, an extension such as
                // ".png", are dropped. A wings key without a slash after the head would throw
                // here.
                var name = kind == TraitType.Wings ? key[head.Length..key.IndexOf('/', head.Length)] : key[head.Length..^4];
                var list = result.TryGetValue(kind, out var l) ? l : result[kind] = [];
                // Several files in one wings folder yield the same name, which is kept once.
                if (!list.Contains(name))
                {
                    list.Add(name);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Replaces the whole trait of that kind and creates the attributes if the bird has none. A
    /// kind missing from the switch is ignored without an error, so a new kind needs its own case.
    /// </summary>
    private static void Set(BirdModel bird, TraitType kind, string name)
    {
        var a = bird.Attributes ??= new BirdAttributes();
        var trait = new AttributeModel { Display = name };
        switch (kind)
        {
            case TraitType.Accessory: a.Accessory = trait; break;
            case TraitType.Background: a.Background = trait; break;
            case TraitType.Beak: a.Beak = trait; break;
            case TraitType.Body: a.Body = trait; break;
            case TraitType.Eyes: a.Eyes = trait; break;
            case TraitType.Head: a.Head = trait; break;
            case TraitType.Wings: a.Wings = trait; break;
            case TraitType.Mutation: a.Mutation = trait; break;
            case TraitType.Cloak: a.Cloak = trait; break;
        }
    }

    private static void Label(Transform canvas, int row, string content)
    {
        var text = Text(canvas, "Row " + row.ToString(CultureInfo.InvariantCulture), new Vector2(Left - 0.75f, RowTop - (row * RowStep) + 0.62f), new Vector2(1400, 40));
        text.Content = content;
        text.FontSize = 26f;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleLeft;
        // The pivot at the left edge makes the position mean where the text begins, not its
        // middle. All row labels thus start at x = (-8.6 - 0.75) × 100 = -935.
        text.Element.Pivot = new Vector2(0f, 0.5f);
    }

    /// <summary>
    /// Writes centred text 0.72 below the given point, so passing a bird's own slot puts it under
    /// the bird. The menu view caption adds 1.5 first and so ends up 0.78 above its slot.
    /// </summary>
    private static void Caption(Transform canvas, Vector2 at, string content)
    {
        var text = Text(canvas, "Caption", at + new Vector2(0, -0.72f), new Vector2(120, 30));
        text.Content = content;
        text.FontSize = 24f;
        text.Alignment = TextAlignment.MiddleCenter;
    }

    /// <summary>
    /// Common base of Label and Caption. It takes a world position and scales it to canvas units,
    /// which is what keeps the text beside the sprites.
    /// </summary>
    private static Text Text(Transform canvas, string name, Vector2 worldAt, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas, false);
        var e = go.AddComponent<UIElement>();
        e.SizeDelta = size;
        e.AnchoredPosition = worldAt * UnitsToVirtual;
        var text = go.AddComponent<Text>();
        text.Color = Color.FromHex("#FFF6DF");
        text.WordWrap = false;
        text.RaycastTarget = false;
        return text;
    }
}
