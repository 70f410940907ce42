using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using UI;
using Utils;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>
/// The error path of a scene: the message banner sliding down from the top edge over everything else, the error
/// presenter that drives it, and (once per client) the log watcher that raises the errors.
/// </summary>
internal static class ErrorBanner
{
    public const float Height = 96f;

    private static readonly Vector2 Shown = new(0, -130);
    private static readonly Vector2 Hidden = new(0, Height + 40);

    public static MessageDisplay Build(App app) => Build(app, Color.FromHex("#B8322AF0"), presentsErrors: true);

    /// <summary>The same banner in the theme's ink, for news that is no error (the content download's progress).</summary>
    public static MessageDisplay BuildNotice(App app) => Build(app, Theme.Ink.WithAlpha(0.94f), presentsErrors: false);

    private static MessageDisplay Build(App app, Color plate, bool presentsErrors)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!app.Services.TryGet<ExceptionManager>(out _))
        {
            app.Services.Set(new GameObject("Exception Manager").AddComponent<ExceptionManager>());
        }

        var canvasObject = new GameObject(presentsErrors ? "Error Banner" : "Notice Banner");
        canvasObject.AddComponent<Canvas>().SortingOrder = 900;
        var panel = Panel(canvasObject.Transform, "Message Display", new PanelStyle(plate, Theme.Cream, Theme.OutlineThickness), new Vector2(900, Height), Anchor.Top, Hidden);
        var text = FillLabel(panel.Transform, "Message", string.Empty, Theme.Heading.WithSize(44f).Shadowed);
        var animation = panel.GameObject.AddComponent<PositionAnimation>();
        animation.AddClip(MessageDisplay.ShowAnimation, Hidden, Shown, 0.35f);
        animation.AddClip(MessageDisplay.HideAnimation, Shown, Hidden, 0.35f);
        var display = panel.GameObject.AddComponent<MessageDisplay>();
        display.Message = text;
        if (presentsErrors)
        {
            canvasObject.AddComponent<ApiErrorPresenter>().MessageDisplay = display;
        }

        return display;
    }
}
