/*
 * Builds the cover shown while scenes change: Register ties the scene name to Build, which puts a
 * cover, four clouds and a bar on a high canvas, then hangs the cloud animation, the bar logic and
 * the LevelLoader on a separate controller object. Build returns that LevelLoader. Element makes
 * each graphic with raycasts off.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Utils;

namespace Game.Scenes;

/// <summary>
/// The "Loader" transition scene: a sky-coloured cover with drifting-in clouds and a loading bar, over whatever
/// is loading beneath it; its <see cref="LevelLoader"/> runs the change of scene.
/// </summary>
public static class LoaderScene
{
    public const string Name = LevelLoader.LoaderSceneName;

    public static void Register(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Scenes.Register(Name, _ => Build(app));
    }

    public static LevelLoader Build(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var canvasObject = new GameObject("Loader Canvas");
        // High enough to cover the gameplay display, whose canvas uses 10.
        canvasObject.AddComponent<Canvas>().SortingOrder = 1000;
        var canvas = canvasObject.Transform;

        var cover = Element<Panel>(canvas, "Cover", Vector2.Zero, Vector2.Zero);
        cover.Element.Stretch();
        cover.Color = Color.FromHex("#5FA8E8");

        var clouds = new List<Image>();
        Vector2[] at = [new(-520, 180), new(-120, 260), new(300, 200), new(620, 300)];
        for (var i = 0; i < at.Length; i++)
        {
            var cloud = Element<Image>(canvas, "Cloud " + (i + 1), new Vector2(420, 210), at[i]);
            // Starts fully transparent; the list of clouds goes to LoaderCloudAnimation, which is
            // left to reveal them.
            cloud.Color = Color.White.WithAlpha(0f);
            cloud.PreserveAspect = true;
            // The result is discarded, so Build goes on without waiting for the picture; the same
            // holds for the frame and the fill.
            _ = Widgets.LoadSprite(cloud, "Assets/Sprites/UI/LoaderCloud.png");
            clouds.Add(cloud);
        }

        var frame = Element<Image>(canvas, "Loading Bar Frame", new Vector2(900, 112), new Vector2(0, -260));
        _ = Widgets.LoadSprite(frame, "Assets/Sprites/UI/LoadingBarFrame.png");
        // Same size and offset as the frame, so the two pictures line up; the fill grows
        // horizontally from 0.
        var fill = Element<Image>(canvas, "Loading Bar Fill", new Vector2(900, 112), new Vector2(0, -260));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        _ = Widgets.LoadSprite(fill, "Assets/Sprites/UI/LoadingBarFill.png");

        var controller = new GameObject("Loader");
        controller.AddComponent<LoaderCloudAnimation>().Images = [.. clouds];
        var bar = controller.AddComponent<LoadingBar>();
        bar.ProgressImage = fill;
        // Fractions of the bar in rising order, with 1 last so that the bar ends full.
        bar.FillValues = [0.12f, 0.3f, 0.46f, 0.62f, 0.78f, 0.9f, 1f];
        bar.StepDelay = 0.15f;
        return controller.AddComponent<LevelLoader>();
    }

    private static T Element<T>(Transform parent, string name, Vector2 size, Vector2 offset)
        where T : Graphic, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var e = go.AddComponent<UIElement>();
        e.SizeDelta = size;
        e.AnchoredPosition = offset;
        var graphic = go.AddComponent<T>();
        graphic.RaycastTarget = false;
        return graphic;
    }
}
