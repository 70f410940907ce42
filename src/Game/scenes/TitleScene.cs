/*
 * Builds the title screen as a tree of game objects and hands the parts that change at run time to
 * one controller. Register stores a factory under the scene's name, and Build then makes the
 * camera, the world layers and the canvas in turn. Element pins a graphic to one anchor point, and
 * Label adds the shared text settings on top of it. Canvas children are created back to front, so
 * shadows come before their texts and the black fade comes last.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Menu.Title;
using Protocol.Versioning;

namespace Game.Scenes;

/// <summary>
/// The title screen, built in code: a drifting sky with clouds, hills and birds, the game's name, a tagline and
/// the start hint. A start runs the action given at registration (the menu or a match, once they exist).
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    public const string GameTitle = "Dovra Birds";

    public const string Tagline = "Aerial dog-fights between birds";

    public const string StartHint = "Press Space to start";

    /// <summary>The build's version as the title's corner shows it.</summary>
    public static string VersionText => "v" + ProductVersion.Text;

    /// <summary>Registers the scene; <paramref name="startGame"/> runs when the player starts (null: nothing is wired yet).</summary>
    public static void Register(App app, Action? startGame = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Nothing is built here: the lambda keeps app and startGame and calls Build when the scene
        // manager runs it, so each run makes a fresh set of objects.
        app.Scenes.Register(Name, _ => Build(app, startGame));
    }

    public static TitleSceneController Build(App app, Action? startGame)
    {
        // Checked again because Build is public and can be called without going through Register.
        ArgumentNullException.ThrowIfNull(app);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        // The camera takes its vertical half extent from the layers' own constant, so the view and
        // the scenery keep the same scale.
        cam.OrthographicSize = TitleSceneLayers.HalfView.Y;
        cam.BackgroundColor = TitleSceneArt.SkyMiddle;

        var world = new GameObject("World");
        var layers = new TitleSceneLayers(world.Transform);
        layers.BuildFallback(app);

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        var titleSize = 176f;
        var titleAt = new Vector2(0, 230);
        // Three copies of the name give it depth: the shadow at (10, 216), the darker edge at (0,
        // 222) and the face at (0, 230). All derive from titleAt, so moving that moves the stack
        // together.
        Label(canvas, "Title Shadow", GameTitle, titleSize, true, Color.FromHex("#0B1E3D70"), titleAt + new Vector2(10, -14));
        Label(canvas, "Title Depth", GameTitle, titleSize, true, Color.FromHex("#1F4E96"), titleAt + new Vector2(0, -8));
        Label(canvas, "Title", GameTitle, titleSize, true, Color.FromHex("#FFF6DF"), titleAt);

        Label(canvas, "Tagline Shadow", Tagline, 50f, false, Color.FromHex("#0B1E3D80"), new Vector2(3, 88 - 4));
        Label(canvas, "Tagline", Tagline, 50f, false, Color.White, new Vector2(0, 88));

        // The plate and the hint text are siblings, not parent and child; they line up only
        // because both use the offset (0, -250), so change the two together.
        var hintBackground = Element<Panel>(canvas, "Hint Background", new Vector2(0.5f, 0.5f), new Vector2(640, 96), new Vector2(0, -250));
        hintBackground.Color = Color.FromHex("#0B1E3DC8");
        hintBackground.OutlineThickness = 3f;
        hintBackground.OutlineColor = Color.FromHex("#FFF6DF80");
        hintBackground.RaycastTarget = false;
        var hint = Label(canvas, "Hint", StartHint, 46f, true, Color.FromHex("#FFF6DF"), new Vector2(0, -250));

        // The notice is a pair, the shadow 2 units right of and below the text. Both start empty
        // and inactive, and the controller gets both because content and visibility must be set on
        // each.
        var noticeShadow = Label(canvas, "Notice Shadow", string.Empty, 36f, true, Color.FromHex("#0B1E3DCC"), new Vector2(2, -342));
        noticeShadow.GameObject.SetActive(false);
        var notice = Label(canvas, "Notice", string.Empty, 36f, true, Color.FromHex("#FFF6DF"), new Vector2(0, -340));
        notice.GameObject.SetActive(false);

        // The corners' texts are centred on their boxes: half a box in from the corner, and a margin.
        var footer = Element<Text>(canvas, "Footer", new Vector2(0f, 0f), new Vector2(900, 60), new Vector2(36 + 450, 24 + 30));
        footer.Content = "Esc to quit";
        footer.FontSize = 28f;
        footer.Alignment = TextAlignment.LowerLeft;
        footer.Color = Color.FromHex("#FFF6DFE6");

        // Which build this is, for a player writing to the makers or an operator matching a client to its servers.
        var version = Element<Text>(canvas, "Version", new Vector2(1f, 0f), new Vector2(900, 60), new Vector2(-36 - 450, 24 + 30));
        // At a canvas width of 1920 this box spans 984 to 1884 and the footer's 36 to 936, so the
        // two never overlap.
        version.Content = VersionText;
        version.FontSize = 28f;
        version.Alignment = TextAlignment.LowerRight;
        version.Color = Color.FromHex("#FFF6DFE6");
        version.RaycastTarget = false;

        // The zero size is only a placeholder, since Stretch makes the panel cover the canvas. It
        // starts opaque black and ignores the pointer.
        var fade = Element<Panel>(canvas, "Fade", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fade.Element.Stretch();
        fade.Color = Color.Black;
        fade.RaycastTarget = false;

        MenuScene.StartContentDownload(app);
        // AddComponent returns before the fields below are set, so controller code that runs
        // during the add would find them unset.
        var controller = new GameObject("Title").AddComponent<TitleSceneController>();
        controller.StartGame = startGame;
        controller.Hint = hint;
        controller.HintBackground = hintBackground;
        controller.Notice = notice;
        controller.NoticeShadow = noticeShadow;
        controller.Fade = fade;
        controller.Layers = layers;
        return controller;
    }

    private static Text Label(Transform parent, string name, string content, float size, bool bold, Color color, Vector2 offset)
    {
        // The box height follows the font, 1.4 times its size: 176 gives 246.4 units. With
        // wrapping off, the text stays on one line.
        var text = Element<Text>(parent, name, new Vector2(0.5f, 0.5f), new Vector2(1800, size * 1.4f), offset);
        text.Content = content;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        text.WordWrap = false;
        text.RaycastTarget = false;
        return text;
    }

    private static T Element<T>(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
        where T : Graphic, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var e = go.AddComponent<UIElement>();
        // Equal minimum and maximum anchors pin the element to a point, so SizeDelta is its real
        // size, and the central pivot makes the offset point at the box's centre.
        e.AnchorMin = anchor;
        e.AnchorMax = anchor;
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.SizeDelta = size;
        e.AnchoredPosition = offset;
        return go.AddComponent<T>();
    }
}
