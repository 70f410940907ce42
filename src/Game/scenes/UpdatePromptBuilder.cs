/*
 * Builds the hidden update prompt on its own canvas and the checker that drives it. The modal
 * component sits on the shade, so switching that one object shows or hides the whole prompt, while
 * the checker sits on the caller's object and stays active. The caller gets both.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ui;
using UI;
using static Game.Scenes.Widgets;

namespace Game.Scenes;

/// <summary>The update prompt over the whole menu: a shade and a card with the versions, Download and Close.</summary>
internal static class UpdatePromptBuilder
{
    public static (UpdateChecker Checker, AppUpdateModal Modal) Build(GameObject owner)
    {
        var canvasObject = new GameObject("Update Prompt");
        // A canvas of its own with a high sorting order puts the prompt above canvases of lower
        // order.
        canvasObject.AddComponent<Canvas>().SortingOrder = 800;
        var root = FillPanel(canvasObject.Transform, "Shade", new PanelStyle(Theme.Ink.WithAlpha(0.7f), Theme.CardLine));
        // FillPanel turns raycasts off; they are turned on again so the shade catches the pointer
        // instead of the menu beneath.
        root.RaycastTarget = true;
        var card = Panel(root.Transform, "Card", Theme.Card with { Fill = Theme.Ink.WithAlpha(0.95f) }, new Vector2(980, 480));
        var column = Column(card.Transform, "Lines", new Vector2(900, 280), Theme.SmallGap, Anchor.Top, new Vector2(0, -40), Anchor.Top);
        var message = Label(column.Transform, "Message", string.Empty, Theme.Title.WithSize(64f), new Vector2(900, 90));
        var current = Label(column.Transform, "Current Version", string.Empty, Theme.Large, new Vector2(900, 56));
        var latest = Label(column.Transform, "Latest Version", string.Empty, Theme.Large, new Vector2(900, 56));
        var buttons = Row(card.Transform, "Buttons", new Vector2(900, 100), Theme.Margin, Anchor.Bottom, new Vector2(0, 40));
        var download = Button(buttons.Transform, "Download", "DOWNLOAD", Theme.Primary with { CaptionSize = 44f }, new Vector2(360, 96));
        var close = Button(buttons.Transform, "Close", "LATER", Theme.Quiet with { CaptionSize = 44f }, new Vector2(300, 96));
        var modal = root.GameObject.AddComponent<AppUpdateModal>();
        modal.Message = message;
        modal.CurrentVersion = current;
        modal.LatestVersion = latest;
        modal.DownloadButton = download;
        modal.CloseButton = close;
        // Hidden only after the modal has its texts and buttons; the canvas object itself stays
        // active.
        root.GameObject.SetActive(false);
        var checker = owner.AddComponent<UpdateChecker>();
        checker.Modal = modal;
        return (checker, modal);
    }
}
